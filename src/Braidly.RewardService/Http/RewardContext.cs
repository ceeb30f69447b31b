using Braidly.Shared;
using Braidly.RewardService.Identity;
using Braidly.RewardService.Settings;
using Braidly.RewardService.Storage;

namespace Braidly.RewardService.Http;

/// <summary>What every request handler works with.</summary>
public sealed class RewardContext(IRewardStore store, RewardConfig config, SharedSettings settings, TimeProvider clock, PasswordHasher hasher,
    bool limits = true)
{
    public ServiceMetrics Metrics { get; } = new();

    /// <summary>Daily packet budgets and request rates apply (off only to measure what they cost).</summary>
    public bool Limits => limits;

    public IRewardStore Store => store;
    private RewardConfig _config = config;

    /// <summary>The configuration in force; the operator's console can replace it while the service runs.</summary>
    public RewardConfig Config => Volatile.Read(ref _config);

    /// <summary>Puts <paramref name="next"/> in force for every request that starts after it (rate limits excepted: they are set at start).</summary>
    public void Apply(RewardConfig next) => Volatile.Write(ref _config, next);
    public SharedSettings Settings => settings;
    public PasswordHasher Hasher => hasher;

    /// <summary>Unix seconds.</summary>
    public long Now => clock.GetUtcNow().ToUnixTimeSeconds();
}
