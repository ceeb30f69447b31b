using System.Threading.RateLimiting;
using Braidly.RewardService.Settings;
using Microsoft.AspNetCore.Http;

namespace Braidly.RewardService.Http;

/// <summary>
/// Token buckets over the requests that mint money or accounts: packet creation and reception per user
/// and per client address, logins per address and per account name, new guests per address. A request
/// over a rate is answered by <see cref="RewardApi.RefuseAsync"/> with the endpoint's usual refusal.
/// </summary>
public static class RequestRates
{
    public const string TooMany = "too many requests";
    private const int MaxKeyLength = 40;

    public static PartitionedRateLimiter<HttpContext> Limiter(RateLimits rates) => PartitionedRateLimiter.CreateChained(
        Bucket(rates.PacketsPerUser, http => IsPacket(http) ? "u" + QueryValue(http, "userId") : null),
        Bucket(rates.PacketsPerAddress, http => IsPacket(http) ? Address(http) : null),
        Bucket(rates.LoginsPerAddress, http => IsLogin(http) ? Address(http) : null),
        Bucket(rates.LoginsPerUser, http => IsLogin(http) && QueryValue(http, "username") is { Length: > 0 } name ? "n" + name : null),
        Bucket(rates.GuestsPerAddress, http => IsLogin(http) && QueryValue(http, "guest") == "1" ? Address(http) : null));

    private static bool IsPacket(HttpContext http) =>
        http.Request.Path.Value is "/redpack/generate" or "/redpack/receive";

    private static bool IsLogin(HttpContext http) => http.Request.Path.Value == "/user/h5Login";

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "";

    /// <summary>The first value of a query pair, cut to a bounded length: partition keys are held in memory.</summary>
    private static string QueryValue(HttpContext http, string name)
    {
        string value = http.Request.Query[name].FirstOrDefault() ?? "";
        return value.Length > MaxKeyLength ? value[..MaxKeyLength] : value;
    }

    /// <summary>A bucket per key; requests the key function gives no key pass without a limit.</summary>
    private static PartitionedRateLimiter<HttpContext> Bucket(RateLimit limit, Func<HttpContext, string?> key)
    {
        var options = new TokenBucketRateLimiterOptions
        {
            TokenLimit = limit.Burst,
            TokensPerPeriod = limit.PerSecond >= 1 ? (int)Math.Round(limit.PerSecond) : 1,
            ReplenishmentPeriod = limit.PerSecond >= 1 ? TimeSpan.FromSeconds(1) : TimeSpan.FromSeconds(1 / limit.PerSecond),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        return PartitionedRateLimiter.Create<HttpContext, string>(http => key(http) is { } k
            ? RateLimitPartition.GetTokenBucketLimiter(k, _ => options)
            : RateLimitPartition.GetNoLimiter(""));
    }
}
