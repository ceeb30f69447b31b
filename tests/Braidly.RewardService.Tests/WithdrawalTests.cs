/*
 * Exercises /redpack/extract and its records: the balance limit, overlapping requests, repeated
 * request ids, the daily count and the login key. Each test earns packets of 100 to build a known
 * balance, sends withdrawals, then compares the replies with the stored balance. WithdrawPairs
 * makes a new request id on each call unless one is given, so whether a request is a new
 * withdrawal or a resend depends on where its URL is built.
 */
using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

public class WithdrawalTests
{
    /// <summary>
    /// Each EarnAsync adds exactly 100. Both account limits are set far above what the tests
    /// withdraw, so that a refusal comes from the balance and not from a daily limit.
    /// </summary>
    private const string Config = """
        { "packets": { "2": { "min": 100, "max": 100 } },
          "account": { "timesLimitPer": 1000, "amountLimitPer": 1000000 } }
        """;

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Withdrawing_exactly_the_balance_passes_and_one_hundredth_more_does_not(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage, Config);
        var player = await service.GuestLoginAsync();
        await service.EarnAsync(player);
        await service.EarnAsync(player);

        // Two packets make 200, so 201 is the smallest amount that must fail. The refusal has to
        // leave the balance whole, because the next request takes all of it.
        var tooMuch = await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(201)}");
        Assert.Equal(0, (int)tooMuch["ret"]!);

        var all = await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(200, type: 1)}&extractDesc=cash out");
        Assert.Equal(1, (int)all["ret"]!);
        Assert.Equal(1, (int)all["data"]!["isExt"]!);
        Assert.Equal("0", (string)all["data"]!["userMoney"]!);
        // The refused 201 is counted neither as a withdrawal nor in the amount: one withdrawal,
        // 200 in total.
        Assert.Equal(1, (int)all["data"]!["timesPer"]!);
        Assert.Equal(200, (int)all["data"]!["amountPer"]!);

        var records = await service.GetAsync($"/redpack/extractRecord?{player.Common}&limitCount=5");
        var record = Assert.Single(records["data"]!.AsArray());
        Assert.Equal(200, (int)record!["extAmount"]!);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", (string)record["createTime"]!);
        ServiceUnderTest.AssertSound(await service.Store.GetLedgerTotalsAsync());
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Concurrent_withdrawals_beyond_the_balance_never_overdraw(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage, Config);
        var player = await service.GuestLoginAsync();
        for (int i = 0; i < 5; i++)
            await service.EarnAsync(player); // balance 500

        // The URL is built inside the lambda, so the 100 requests carry different ids and compete
        // as separate withdrawals.
        var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ =>
            Task.Run(() => service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(30)}"))));

        int granted = replies.Count(r => (int)r["ret"]! == 1);
        Assert.Equal(16, granted); // 16 * 30 = 480 <= 500 < 17 * 30
        Assert.Equal(500 - granted * 30, await service.BalanceAsync(player));
        var records = await service.GetAsync($"/redpack/extractRecord?{player.Common}");
        // The records must add up to what was granted, 16 * 30 = 480, so a payment without a
        // record or a record without a payment would show.
        Assert.Equal(granted * 30, records["data"]!.AsArray().Sum(r => (int)r!["extAmount"]!));
        ServiceUnderTest.AssertSound(await service.Store.GetLedgerTotalsAsync());
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task A_withdrawal_sent_again_pays_once_and_gets_the_first_reply(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage, Config);
        var player = await service.GuestLoginAsync();
        for (int i = 0; i < 3; i++)
            await service.EarnAsync(player); // balance 300

        // Built once, so each use of this string repeats the same request id.
        string url = $"/redpack/extract?{player.Common}{player.WithdrawPairs(100)}";
        var first = await service.GetAsync(url);
        Assert.Equal(1, (int)first["ret"]!);
        // Retries by the client, a proxy or the network: in turn and at once.
        for (int i = 0; i < 4; i++)
            Assert.Equal(first.ToJsonString(), (await service.GetAsync(url)).ToJsonString());
        var together = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() => service.GetAsync(url))));
        // Whole replies are compared, so a resend must return the first reply's figures and not
        // freshly computed ones.
        Assert.All(together, reply => Assert.Equal(first.ToJsonString(), reply.ToJsonString()));
        // 25 sends, one first, four in turn and twenty at once, took 100 from 300 just once.
        Assert.Equal(200, await service.BalanceAsync(player));

        // The same id with another amount is not a resend: refused, nothing paid.
        string id = System.Web.HttpUtility.ParseQueryString(url)["requestId"]!;
        // Parsing the whole URL works because the path only sticks to the first name, and
        // requestId comes last. The balance of 200 would cover 50, so the refusal is due to the
        // id.
        var changed = await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(50, requestId: id)}");
        Assert.Equal((0, "request id already used"), ((int)changed["ret"]!, (string)changed["msg"]!));

        // New ids are new withdrawals, concurrent ones included.
        var fresh = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ =>
            Task.Run(() => service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(100)}"))));
        // The two ask for exactly the 200 that is left, so both must pass and neither may be taken
        // for a resend of the other.
        Assert.All(fresh, reply => Assert.Equal(1, (int)reply["ret"]!));
        Assert.Equal(0, await service.BalanceAsync(player));
        // One record for the first withdrawal and two for the new ones; the resends and the
        // refused change left none.
        Assert.Equal(3, (await service.GetAsync($"/redpack/extractRecord?{player.Common}"))["data"]!.AsArray().Count);
        ServiceUnderTest.AssertSound(await service.Store.GetLedgerTotalsAsync());
    }

    [Fact]
    public async Task The_daily_count_limit_and_the_login_key_are_enforced()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite,
            """{ "packets": { "2": { "min": 100, "max": 100 } }, "account": { "timesLimitPer": 2 } }""");
        var player = await service.GuestLoginAsync();
        await service.EarnAsync(player);

        // The copy differs only in its key, and the request still carries the real player's token,
        // so the key alone causes the refusal.
        var wrongKey = player with { Key = new string('a', 64) };
        Assert.Equal(0, (int)(await service.GetAsync($"/redpack/extract?{player.Common}{wrongKey.WithdrawPairs(10)}"))["ret"]!);
        // Here the key is right but its time is one second off: the two are accepted only as the
        // pair the login gave out.
        var wrongTime = player with { Time = player.Time - 1 };
        Assert.Equal(0, (int)(await service.GetAsync($"/redpack/extract?{player.Common}{wrongTime.WithdrawPairs(10)}"))["ret"]!);

        // Both must pass under a limit of 2, which shows that the two refused requests above did
        // not use up the daily count.
        for (int i = 0; i < 2; i++)
            Assert.Equal(1, (int)(await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(10)}"))["ret"]!);
        // The balance of 80 would cover another 10, so only the count can refuse this one.
        var third = await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(10)}");
        Assert.Equal(0, (int)third["ret"]!);
        Assert.Equal("daily withdrawal count reached", (string)third["msg"]!);
        Assert.Equal(80, await service.BalanceAsync(player));

        // This query checks the same key and time but moves no money, so it still answers after
        // the daily count is reached.
        var bound = await service.GetAsync($"/micro/wx/bandQuery?{player.Common}&key={player.Key}&time={player.Time}&wxAppId=appId");
        Assert.Equal(1, (int)bound["ret"]!);
        var notBound = await service.GetAsync($"/micro/wx/bandQuery?{player.Common}&key={wrongKey.Key}&time={player.Time}&wxAppId=appId");
        Assert.Equal(0, (int)notBound["ret"]!);
    }
}
