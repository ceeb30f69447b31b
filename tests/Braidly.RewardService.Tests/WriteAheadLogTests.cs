/*
 * Drives 10000 earn calls from 32 concurrent guest players into a service on SQLite storage while
 * a background task samples the size of rewards.db-wal about every 10 ms. The largest sample must
 * stay within the limit, and the ledger totals must then pass the shared soundness check.
 */
using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

public class WriteAheadLogTests
{
    private const int Workers = 32;
    private const int Pairs = 10000;
    private const long LogLimit = 4 << 20;

    [Fact]
    public async Task Sustained_load_keeps_the_write_ahead_log_bounded()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite,
            $$"""{ "packets": { "2": { "min": 1, "max": 60 } }, {{ServiceUnderTest.LoadRates}} }""");
        var players = new List<Player>();
        for (int i = 0; i < Workers; i++)
            players.Add(await service.GuestLoginAsync());
        var log = new FileInfo(Path.Combine(service.DataDir, "rewards.db-wal"));
        long largest = 0;
        int started = 0;
        using var stop = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // FileInfo caches its length, so without a refresh later samples would repeat the
                // first one.
                log.Refresh();
                largest = Math.Max(largest, log.Exists ? log.Length : 0);
                await Task.Delay(10);
            }
        });

        await Task.WhenAll(players.Select(player => Task.Run(async () =>
        {
            // The shared counter gives each number from 1 to 10000 to one worker, so exactly that
            // many calls run.
            while (Interlocked.Increment(ref started) <= Pairs)
                await service.EarnAsync(player);
        })));
        stop.Cancel();
        await sampler;

        Assert.True(largest <= LogLimit, $"the log reached {largest / 1e6:F1} MB (database {new FileInfo(Path.Combine(service.DataDir, "rewards.db")).Length / 1e6:F1} MB)");
        ServiceUnderTest.AssertSound(await service.Store.GetLedgerTotalsAsync());
    }
}
