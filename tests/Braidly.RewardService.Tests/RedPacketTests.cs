/*
 * Drives /redpack/generate and /redpack/receive on a running service and checks that a packet's
 * amount reaches its owner's balance once. Each test starts a service with its own data folder,
 * logs in guests, generates a packet and passes its redKey on to receive; ret is 1 for an accepted
 * request and 0 for a refused one. Replies are compared with the stored balance, and several tests
 * also compare the ledger totals, so that money moved without a matching reply would show.
 */
using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

public class RedPacketTests
{
    /// <summary>
    /// With min equal to max each draw is predictable: scene 1 gives 250 and scene 2 gives 35.
    /// LoadRates raises the rate limits so that a burst of requests is judged by the packet rules
    /// alone. In this raw string single braces are JSON and only the doubled ones interpolate.
    /// </summary>
    private const string FixedAmounts = $$"""{ "packets": { "1": { "min": 250, "max": 250, "oncePerUser": true }, "2": { "min": 35, "max": 35 } }, {{ServiceUnderTest.LoadRates}} }""";

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task A_packet_is_credited_once_to_its_owner_only(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage, FixedAmounts);
        var owner = await service.GuestLoginAsync();
        var other = await service.GuestLoginAsync();

        var created = await service.GetAsync($"/redpack/generate?{owner.Common}&sceneId=2&isOpen=False&isDraw=False");
        Assert.Equal(1, (int)created["ret"]!);
        Assert.Equal("35", (string)created["data"]!["redMoney"]!);
        string redKey = (string)created["data"]!["redKey"]!;

        // The other player holds a valid session, so the refusal comes from who owns the packet.
        // The owner's receive below must still pass, which shows that the failed try did not use
        // the packet up.
        var stolen = await service.GetAsync($"/redpack/receive?{other.Common}&redKey={redKey}");
        Assert.Equal(0, (int)stolen["ret"]!);

        var received = await service.GetAsync($"/redpack/receive?{owner.Common}&redKey={redKey}");
        Assert.Equal(1, (int)received["ret"]!);
        Assert.Equal("35", (string)received["data"]!["userMoney"]!);
        Assert.Equal("35", (string)received["data"]!["drawMoney"]!);

        var twice = await service.GetAsync($"/redpack/receive?{owner.Common}&redKey={redKey}");
        Assert.Equal(0, (int)twice["ret"]!);
        Assert.Equal("packet already received", (string)twice["msg"]!);

        Assert.Equal(35, await service.BalanceAsync(owner));
        Assert.Equal(0, await service.BalanceAsync(other));
        ServiceUnderTest.AssertSound(await service.Store.GetLedgerTotalsAsync());
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task The_new_player_packet_is_handed_out_once(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage, FixedAmounts);
        var player = await service.GuestLoginAsync();
        string create = $"/redpack/generate?{player.Common}&sceneId=1&isOpen=False&isDraw=False";

        var first = await service.GetAsync(create);
        var repeated = await service.GetAsync(create); // a retry before receiving gets the same packet
        Assert.Equal((string)first["data"]!["redKey"]!, (string)repeated["data"]!["redKey"]!);

        // Receiving closes the packet. As scene 1 is oncePerUser, the same request is then refused
        // instead of yielding a new key, and the balance stays at 250, not 500.
        await service.GetAsync($"/redpack/receive?{player.Common}&redKey={first["data"]!["redKey"]}");
        var afterwards = await service.GetAsync(create);
        Assert.Equal(0, (int)afterwards["ret"]!);
        Assert.Equal(250, await service.BalanceAsync(player));
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task One_packet_received_by_100_concurrent_requests_credits_once(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage, FixedAmounts);
        var player = await service.GuestLoginAsync();
        var created = await service.GetAsync($"/redpack/generate?{player.Common}&sceneId=2&isOpen=False&isDraw=False");
        string receive = $"/redpack/receive?{player.Common}&redKey={created["data"]!["redKey"]}";

        // Task.Run lets the requests overlap. GetAsync asserts HTTP 200, so the 99 losers must get
        // an ordinary refusal and not a server error.
        var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Task.Run(() => service.GetAsync(receive))));

        Assert.Single(replies, r => (int)r["ret"]! == 1);
        Assert.Equal(35, await service.BalanceAsync(player));
        ServiceUnderTest.AssertSound(await service.Store.GetLedgerTotalsAsync());
    }

    [PostgresFact]
    public async Task Two_nodes_on_one_database_credit_each_packet_once()
    {
        await using var first = await ServiceUnderTest.StartAsync(StorageKind.Postgres, FixedAmounts);
        // The peer shares the data folder and the schema, so a key generated on one node can be
        // received on the other. It is disposed first, before the first node drops the schema.
        await using var second = await first.StartPeerAsync();
        var player = await first.GuestLoginAsync();
        var keys = new List<string>();
        for (int i = 0; i < 20; i++)
            keys.Add((string)(await first.GetAsync($"/redpack/generate?{player.Common}&sceneId=2&isOpen=False&isDraw=False"))["data"]!["redKey"]!);

        // Each key is tried ten times, even numbers on the first node and odd ones on the second:
        // 200 requests for 20 keys.
        var attempts = keys.SelectMany(key => Enumerable.Range(0, 10).Select(i => (key, node: i % 2 == 0 ? first : second)));
        var replies = await Task.WhenAll(attempts.Select(a =>
            Task.Run(async () => (a.key, reply: await a.node.GetAsync($"/redpack/receive?{player.Common}&redKey={a.key}")))));

        foreach (var key in keys)
            Assert.Single(replies, r => r.key == key && (int)r.reply["ret"]! == 1);
        Assert.Equal(20 * 35, await first.BalanceAsync(player));
        ServiceUnderTest.AssertSound(await second.Store.GetLedgerTotalsAsync());
    }

    [Fact]
    public async Task Drawn_amounts_stay_within_the_configured_range()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite, $$"""{ "packets": { "2": { "min": 10, "max": 12 } }, {{ServiceUnderTest.LoadRates}} }""");
        var player = await service.GuestLoginAsync();
        var amounts = new HashSet<long>();
        for (int i = 0; i < 40; i++)
            amounts.Add(await service.EarnAsync(player));
        // The first argument is the permitted set: both ends of the range are allowed, but neither
        // has to turn up.
        Assert.Subset(new HashSet<long> { 10, 11, 12 }, amounts);
        // A draw stuck on one value would pass the subset check, so at least two different amounts
        // must appear in the 40 draws.
        Assert.True(amounts.Count > 1);
    }
}
