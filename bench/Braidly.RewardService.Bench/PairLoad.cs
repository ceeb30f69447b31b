/*
 * Drives a running reward service over HTTP and times what its clients see. LoginAsync must finish
 * before RunAsync, which picks each client's login by index; after that RunAsync can be called
 * again with the same guests. Within a run the clients share one counter of started pairs and one
 * deadline, while each keeps its timings in lists of its own. At the end the store's ledger is
 * checked against itself.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Braidly.RewardService.Hosting;

namespace Braidly.RewardService.Bench;

/// <summary>
/// RequestMs holds two entries for each entry of PairMs, one for each half of the pair. A failed
/// pair is still timed and counted in Pairs.
/// </summary>
public sealed record LoadResult(int Pairs, double Seconds, double[] PairMs, double[] RequestMs, int Failures, bool LedgerSound);

/// <summary>
/// Clients that each log in as a guest and then create and receive red packets one pair after
/// another, against a service on 127.0.0.1.
/// </summary>
public sealed class PairLoad(RewardServiceHost service, int clients)
{
    /// <summary>
    /// One connection per client keeps requests from queueing for a connection inside the load
    /// itself.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false })
    {
        BaseAddress = new Uri(service.BaseUrl),
    };
    private readonly List<string> _commons = new();

    public async Task LoginAsync()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        for (int i = 0; i < clients; i++)
        {
            long time = now - i; // guest logins of one second would share a sign
            // The signed text repeats the channel, game id and version of the query below, so a
            // change to one must be made in both.
            string sign = Md5($"bench300463100002{1}{time}{service.Settings.AppKey}");
            var reply = await GetAsync($"/user/h5Login?guest=1&channel=bench&gameId=300463&gameVersion=100002&time={time}&sign={sign}&username=&pwd=");
            if ((int)reply["ret"]! != 1)
                throw new InvalidOperationException($"login refused: {reply["msg"]}");
            _commons.Add($"userId={reply["userId"]}&gameId=300463&channel=bench&token={reply["token"]}&time={reply["time"]}");
        }
    }

    /// <summary>Runs until <paramref name="pairs"/> pairs are done or <paramref name="maxSeconds"/> have passed.</summary>
    public async Task<LoadResult> RunAsync(int pairs, int maxSeconds)
    {
        int started = 0, failures = 0;
        var pairMs = new List<double>[clients];
        var requestMs = new List<double>[clients];
        var deadline = Stopwatch.StartNew();
        var clock = Stopwatch.StartNew();

        async Task Client(int index)
        {
            pairMs[index] = new List<double>();
            requestMs[index] = new List<double>();
            string common = _commons[index];
            // Each pass takes a ticket, so with 100 pairs and 32 clients tickets 1 to 100 run and
            // later ones end their client. The deadline is read only between pairs: a pair under
            // way is finished.
            while (Interlocked.Increment(ref started) <= pairs && deadline.Elapsed.TotalSeconds < maxSeconds)
            {
                long pairStart = Stopwatch.GetTimestamp();
                var created = await GetAsync($"/redpack/generate?{common}&sceneId=2&isOpen=False&isDraw=False");
                long between = Stopwatch.GetTimestamp();
                // A refused create has no key to receive, so its reply stands in for the second
                // one and the pair counts as one failure.
                var received = (int)created["ret"]! == 1
                    ? await GetAsync($"/redpack/receive?{common}&redKey={created["data"]!["redKey"]}")
                    : created;
                long end = Stopwatch.GetTimestamp();
                if ((int)received["ret"]! != 1)
                    Interlocked.Increment(ref failures);
                pairMs[index].Add(Stopwatch.GetElapsedTime(pairStart, end).TotalMilliseconds);
                requestMs[index].Add(Stopwatch.GetElapsedTime(pairStart, between).TotalMilliseconds);
                requestMs[index].Add(Stopwatch.GetElapsedTime(between, end).TotalMilliseconds);
            }
        }

        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(() => Client(i))));
        // Read before the ledger query, so that the query does not lower the pairs per second.
        double seconds = clock.Elapsed.TotalSeconds;
        var totals = await service.Store.GetLedgerTotalsAsync();
        // Holds when, say, 500 received equals 500 drawn, of which 450 is balance and 50
        // withdrawn.
        bool sound = totals.ReceivedPackets == totals.Drawn && totals.Drawn == totals.Balance + totals.Withdrawn;
        var allPairs = pairMs.SelectMany(l => l).ToArray();
        return new LoadResult(allPairs.Length, seconds, allPairs, requestMs.SelectMany(l => l).ToArray(), failures, sound);
    }

    /// <summary>
    /// An HTTP error status throws and ends the run; a refusal by the service arrives as a normal
    /// reply whose ret is not 1.
    /// </summary>
    private async Task<JsonObject> GetAsync(string pathAndQuery)
    {
        using var response = await _http.GetAsync(pathAndQuery);
        response.EnsureSuccessStatusCode();
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
