/*
 * Kills a child service in the middle of a load, starts the service again on the same data
 * directory and database, and checks that the ledger is sound and holds at least what clients had
 * been told. Workers add up acknowledged credits and withdrawals; the one whose receive reaches
 * the threshold starts the kill, and the rest stop when their requests fail or the kill is done.
 * The acknowledged totals are therefore lower bounds for the restarted ledger.
 */
using Braidly.RewardService.Hosting;
using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

public class KillTests
{
    /// <summary>
    /// Half as many players are created, so 16 workers drive 8 players, two each, and requests for
    /// one account overlap.
    /// </summary>
    private const int Workers = 16;
    private const int KillAfterReceives = 300;
    /// <summary>
    /// Keeps a run finite, yet 16 workers of 1000 rounds offer far more than the 300 receives
    /// needed to trigger the kill.
    /// </summary>
    private const int MaxRoundsPerWorker = 1000;

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task A_service_killed_in_the_middle_of_a_load_restarts_with_a_sound_ledger(StorageKind storage)
    {
        string dataDir = ServiceUnderTest.NewDataDir();
        File.WriteAllText(Path.Combine(dataDir, "reward-config.json"),
            $$"""{ "packets": { "2": { "min": 1, "max": 100 } }, "account": { "timesLimitPer": 100000, "amountLimitPer": 100000000 }, {{ServiceUnderTest.LoadRates}} }""");
        string? schema = storage == StorageKind.Postgres ? await TestPostgres.CreateSchemaAsync() : null;
        string? connection = schema is null ? null : TestPostgres.WithSchema(schema);
        try
        {
            var players = new List<Player>();
            long ackedCredits = 0, ackedWithdrawn = 0, receives = 0;
            using (var child = await ChildService.StartAsync(dataDir, connection))
            {
                for (int i = 0; i < Workers / 2; i++)
                    players.Add(await child.Client.GuestLoginAsync());

                // Completes only after the child has been killed. Until a worker reaches the
                // threshold, the variable below refers to this task and not to a running kill.
                var killed = new TaskCompletionSource();
                Task kill = killed.Task;
                async Task Work(Player player)
                {
                    // A failed request is swallowed only once the threshold is reached or the kill
                    // is done. An earlier failure escapes and fails the test.
                    try
                    {
                        for (int round = 0; round < MaxRoundsPerWorker && !killed.Task.IsCompleted; round++)
                        {
                            var created = await child.Client.GetAsync($"/redpack/generate?{player.Common}&sceneId=2");
                            var received = await child.Client.GetAsync($"/redpack/receive?{player.Common}&redKey={created["data"]!["redKey"]}");
                            if ((int)received["ret"]! == 1)
                            {
                                // Added only after the reply arrives, so a credit stored just
                                // before the kill whose reply was lost is not counted here.
                                Interlocked.Add(ref ackedCredits, long.Parse((string)created["data"]!["redMoney"]!));
                                // Each increment returns a different number, so exactly one worker
                                // sees 300 and one kill starts. It is not awaited here, which
                                // leaves the other workers' requests in flight.
                                if (Interlocked.Increment(ref receives) == KillAfterReceives)
                                    kill = Task.Run(async () => { await child.KillAsync(); killed.TrySetResult(); });
                            }
                            // Rounds 2, 5 and 8 ask for 3, 6 and 2; the amount is counted only
                            // when the reply accepts it.
                            if (round % 3 == 2 && (int)(await child.Client.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(1 + round % 7)}"))["ret"]! == 1)
                                Interlocked.Add(ref ackedWithdrawn, 1 + round % 7);
                        }
                    }
                    catch (HttpRequestException) when (killed.Task.IsCompleted || receives >= KillAfterReceives)
                    {
                        // the service went away under this request
                    }
                }
                await Task.WhenAll(players.Concat(players).Select(p => Task.Run(() => Work(p))));
                // Must come before the await below: without a kill under way, that task would
                // never complete and the test would hang.
                Assert.True(receives >= KillAfterReceives, "the load ended before the kill");
                await kill;
            }

            await using var restarted = await RewardServiceHost.StartAsync(ServiceUnderTest.Options(dataDir, connection));
            var totals = await restarted.Store.GetLedgerTotalsAsync();
            ServiceUnderTest.AssertSound(totals);
            // Whatever was acknowledged before the kill is still there.
            Assert.InRange(ackedCredits, 1, totals.ReceivedPackets);
            // Zero is allowed, since the kill may come before any withdrawal is acknowledged,
            // while at least one credit is required above.
            Assert.InRange(ackedWithdrawn, 0, totals.Withdrawn);
            foreach (var player in players)
            {
                var account = (await restarted.Store.GetAccountAsync(player.UserId))!;
                Assert.Equal(account.Drawn, account.Balance + account.Withdrawn);
            }

            // The sessions survived too: the same player earns on the restarted service.
            var client = new RewardClient(restarted.BaseUrl, restarted.Settings);
            Assert.True(await client.EarnAsync(players[0]) > 0);
            client.Http.Dispose();
        }
        finally
        {
            if (schema is not null)
                await TestPostgres.DropSchemaAsync(schema);
            // A file still held open must not turn the test's outcome into a cleanup error.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
