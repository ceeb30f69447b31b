/*
 * Checks the two kinds of limit on creating packets and guests: daily budgets, counted per user
 * and scene, and request rates. The budget tests fix each packet's amount and move a fake clock or
 * send requests at once; the rate tests send more than the burst and count what gets through. Most
 * go through one helper that reduces a reply to its code and message, so the reason for a refusal
 * can be compared along with the refusal itself.
 */
using Braidly.RewardService.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Braidly.RewardService.Tests;

/// <summary>Minting stays within a daily budget per user and scene, and within request rates per user and address.</summary>
public class LimitTests
{
    private static async Task<(int Ret, string Msg)> Create(ServiceUnderTest service, Player player, string scene = "2")
    {
        var reply = await service.GetAsync($"/redpack/generate?{player.Common}&sceneId={scene}&isOpen=False&isDraw=False");
        // A missing message becomes an empty string, so replies of either kind compare as plain
        // tuples.
        return ((int)reply["ret"]!, (string?)reply["msg"] ?? "");
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Each_user_gets_a_daily_count_and_amount_per_scene(StorageKind storage)
    {
        // Time for the service's budgets moves only when the test advances it, so midnight cannot
        // pass halfway through.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        // Equal min and max make each amount certain: scene 2 is bounded by its count of 3, scene
        // 3 by its sum of 100, which two packets of 40 fit and a third does not.
        await using var service = await ServiceUnderTest.StartAsync(storage, """
            { "packets": { "2": { "min": 10, "max": 10, "dailyCount": 3 }, "3": { "min": 40, "max": 40, "dailyAmount": 100 } } }
            """, clock);
        var player = await service.GuestLoginAsync();
        var other = await service.GuestLoginAsync();

        for (int i = 0; i < 3; i++)
            Assert.Equal(1, (await Create(service, player)).Ret);
        Assert.Equal((0, "daily packet limit reached"), await Create(service, player));
        Assert.Equal(1, (await Create(service, other)).Ret); // another user's budget
        Assert.Equal(1, (await Create(service, player, "3")).Ret); // another scene's budget
        Assert.Equal(1, (await Create(service, player, "3")).Ret);
        Assert.Equal(0, (await Create(service, player, "3")).Ret); // 120 > 100

        // A full day lands on another date whatever the starting hour, and both the count and the
        // amount begin again.
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, (await Create(service, player)).Ret);
        Assert.Equal(1, (await Create(service, player, "3")).Ret);
    }

    [Fact]
    public async Task Budgets_hold_under_concurrent_creation()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite,
            $$"""{ "packets": { "2": { "min": 5, "max": 5, "dailyCount": 25 } }, {{ServiceUnderTest.LoadRates}} }""");
        var player = await service.GuestLoginAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Task.Run(() => Create(service, player))));
        // Exactly 25 of 100 simultaneous requests may pass. Checking the budget and using it up in
        // separate steps would let more through.
        Assert.Equal(25, replies.Count(r => r.Ret == 1));
    }

    [Fact]
    public async Task The_default_rates_stop_one_guest_minting_thousands_of_packets()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite);
        var player = await service.GuestLoginAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => Task.Run(() => Create(service, player))));
        int created = replies.Count(r => r.Ret == 1);
        Assert.InRange(created, 50, 80); // the burst and what refills meanwhile
        // The message shows that the request rate stopped these, not a daily budget.
        Assert.All(replies.Where(r => r.Ret != 1), r => Assert.Equal((0, "too many requests"), r));
    }

    [Fact]
    public async Task The_default_rates_stop_one_address_making_hundreds_of_guests()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Times from 0 to 39 seconds back give each login its own sign while staying within the
        // accepted five minutes, so only the address rate can refuse them.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => service.GetAsync(service.LoginQuery(time: now - i))));
        Assert.Equal(20, replies.Count(r => (int)r["ret"]! == 1));
        // Refused as the client knows a failed login: a negative "ret".
        Assert.All(replies.Where(r => (int)r["ret"]! != 1), r => Assert.Equal((-1, "too many requests"), ((int)r["ret"]!, (string)r["msg"]!)));
    }

    [Fact]
    public async Task Configured_rates_apply()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite,
            """{ "rateLimits": { "packetsPerUser": { "perSecond": 1, "burst": 4 } } }""");
        var player = await service.GuestLoginAsync();
        var replies = new List<(int, string)>();
        for (int i = 0; i < 6; i++)
            replies.Add(await Create(service, player));
        // Four pass from the burst; a fifth can pass if the calls last long enough for one refill
        // at one per second.
        Assert.InRange(replies.Count(r => r.Item1 == 1), 4, 5);
        // The sixth would need two refills, so it is expected to be refused.
        Assert.Equal((0, "too many requests"), replies[^1]);
    }
}
