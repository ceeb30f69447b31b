/*
 * Checks how long the token and withdrawal key of a login keep working and what ends them sooner.
 * Two small helpers turn a session check and a withdrawal into the reply's ret, 1 while the
 * session is open and 0 once it has ended. A Player record carries the credentials of one login,
 * so an old and a new login of the same account are two records that can be probed side by side.
 * Lifetime tests advance a fake clock given to the service, while the two-node test waits in real
 * time.
 */
using Braidly.RewardService.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Braidly.RewardService.Tests;

/// <summary>A login's token and withdrawal key live for a while and end with the account's next login.</summary>
public class SessionTests
{
    private const string Amounts = """{ "packets": { "2": { "min": 100, "max": 100 } } }""";

    private static async Task<int> GameLoginRet(ServiceUnderTest service, Player player) =>
        (int)(await service.GetAsync($"/userInfo/login?{player.Common}"))["ret"]!;

    /// <summary>
    /// Really withdraws 1 and sends a fresh request id, so each success lowers the balance. A 0
    /// points to an ended session only while the balance still covers the amount.
    /// </summary>
    private static async Task<int> WithdrawRet(ServiceUnderTest service, Player player) =>
        (int)(await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(1)}"))["ret"]!;

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Token_and_key_end_thirty_days_after_their_login(StorageKind storage)
    {
        // The fake clock starts at the real time because the client signs guest logins with real
        // seconds, which must fall within the service's allowed window.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var service = await ServiceUnderTest.StartAsync(storage, Amounts, clock);
        var player = await service.GuestLoginAsync();
        await service.EarnAsync(player);

        // One second before the limit both still work; the next advance lands on exactly 30 days,
        // which already counts as ended.
        clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Assert.Equal(1, await GameLoginRet(service, player));
        Assert.Equal(1, await WithdrawRet(service, player));

        clock.Advance(TimeSpan.FromSeconds(1));
        var ended = await service.GetAsync($"/userInfo/login?{player.Common}");
        Assert.Equal((0, "session expired"), ((int)ended["ret"]!, (string)ended["msg"]!));
        Assert.Equal(0, await WithdrawRet(service, player));
        Assert.Equal(0, (int)(await service.GetAsync($"/micro/wx/bandQuery?{player.Common}&key={player.Key}&time={player.Time}&wxAppId=appId"))["ret"]!);
        // 100 earned less the single granted withdrawal of 1; the refused one took nothing.
        Assert.Equal(99, await service.BalanceAsync(player));
    }

    [Fact]
    public async Task The_lifetime_and_the_one_session_rule_follow_the_configuration()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite,
            """{ "sessions": { "lifetimeDays": 1, "oneSessionPerAccount": false } }""", clock);
        var first = await service.GuestLoginAsync();
        // The login time comes from the fake clock, which stands still until it is advanced, so
        // both sessions reach their one-day end together.
        var second = await service.LoginAgainAsync(first, time: clock.GetUtcNow().ToUnixTimeSeconds() - 1);
        Assert.Equal(1, await GameLoginRet(service, first)); // both logins stay open
        Assert.Equal(1, await GameLoginRet(service, second));

        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, await GameLoginRet(service, first));
        Assert.Equal(0, await GameLoginRet(service, second));
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task A_new_login_ends_the_earlier_session_at_once_on_its_node(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage, Amounts);
        var first = await service.GuestLoginAsync();
        await service.EarnAsync(first);
        Assert.Equal(1, await GameLoginRet(service, first)); // read once, so held in memory

        var second = await service.LoginAgainAsync(first);
        // No wait comes before this check, so the new login must also end the copy held in memory.
        Assert.Equal(0, await GameLoginRet(service, first));
        Assert.Equal(0, await WithdrawRet(service, first));
        // The packet was earned under the first login, yet the second can withdraw it: money
        // belongs to the account, not to the session.
        Assert.Equal(1, await WithdrawRet(service, second));
    }

    [PostgresFact]
    public async Task A_new_login_on_one_node_ends_the_session_on_the_other()
    {
        await using var first = await ServiceUnderTest.StartAsync(StorageKind.Postgres,
            """{ "packets": { "2": { "min": 100, "max": 100 } }, "sessions": { "cacheSeconds": 1 } }""");
        await using var second = await first.StartPeerAsync();
        var old = await first.GuestLoginAsync();
        await first.EarnAsync(old);
        Assert.Equal(1, await GameLoginRet(second, old)); // the other node now holds the session in memory

        var renewed = await first.LoginAgainAsync(old);
        // Money never moves on an ended session; other requests see the end within the cache time.
        Assert.Equal(0, await WithdrawRet(second, old));
        // Just past the one-second cache time. No fake clock was passed in, so the wait has to be
        // real.
        await Task.Delay(TimeSpan.FromSeconds(1.1));
        Assert.Equal(0, await GameLoginRet(second, old));
        Assert.Equal(1, await GameLoginRet(second, renewed));
        Assert.Equal(1, await WithdrawRet(second, renewed));
    }
}
