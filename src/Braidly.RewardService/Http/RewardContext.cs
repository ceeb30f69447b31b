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
    public RewardConfig Config => config;
    public SharedSettings Settings => settings;
    public PasswordHasher Hasher => hasher;

    /// <summary>Unix seconds.</summary>
    public long Now => clock.GetUtcNow().ToUnixTimeSeconds();
}
