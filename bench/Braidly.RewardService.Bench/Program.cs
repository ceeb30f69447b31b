/*
 * Measures the reward service's throughput and latency for each storage, round by round, first
 * without and then with the limits. Each measurement starts its own service on a new data
 * directory, and for postgres a new schema, logs the clients in once, runs the cold and warm
 * passes through PairLoad and prints a row for each. Warm rates are gathered across rounds for the
 * closing comparison. The exit code is 0 when all passes were sound, 1 when a request failed or a
 * ledger did not add up, and 2 for bad arguments.
 */
using Braidly.RewardService.Bench;
using Braidly.RewardService.Hosting;
using Npgsql;

var options = LoadOptions.Parse(args, out string? error, out bool help);
// Help comes first because Parse also returns options with it; past the next line options is not
// null.
if (help) { Console.WriteLine(LoadOptions.Usage); return 0; }
if (options is null) { Console.Error.WriteLine($"{error}\nTry --help."); return 2; }

// With the limits on, every packet passes its rate buckets and its daily budget; the figures are set out of
// the load's reach so that what is measured is what the checks cost, not refusals.
const string RoomyLimits = """
    { "packets": { "2": { "min": 1, "max": 60, "dailyCount": 100000000 } },
      "rateLimits": { "packetsPerUser": { "perSecond": 1000000, "burst": 1000000 }, "packetsPerAddress": { "perSecond": 1000000, "burst": 1000000 },
                      "loginsPerAddress": { "perSecond": 1000, "burst": 1000 }, "guestsPerAddress": { "perSecond": 1000, "burst": 1000 } } }
    """;

Console.WriteLine($"{options.Clients} clients; a cold pass of {options.Warmup} pairs, then {options.Pairs} warm pairs; at most {options.MaxSeconds} s a pass; service on 127.0.0.1");
Console.WriteLine("storage   | limits | pass | pairs  | seconds | pairs/s | pair p50 ms | pair p99 ms | request p50 ms | request p99 ms | failures | ledger | log MB");
bool allSound = true;
// Mean warm pairs per second by storage and limits; each round adds its share.
var warm = new Dictionary<(string, bool), double>();
foreach (string storage in options.Storages)
    for (int round = 0; round < options.Rounds; round++)
        foreach (bool limits in new[] { false, true })
        {
            string dataDir = Path.Combine(Path.GetTempPath(), "braidly-bench-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "reward-config.json"), RoomyLimits);
            // Null for sqlite, and the test for postgres work in the rest of the loop body.
            string? schema = storage == "postgres" ? "bench_" + Guid.NewGuid().ToString("N")[..12] : null;
            try
            {
                string? connection = null;
                if (schema is not null)
                {
                    await Sql(options.Postgres!, $"CREATE SCHEMA {schema}");
                    // The search path sends unqualified table names to this run's schema, and the
                    // pool holds the service to 64 connections however many clients there are.
                    connection = new NpgsqlConnectionStringBuilder(options.Postgres) { SearchPath = schema, MaxPoolSize = 64 }.ToString();
                }
                // Declared inside the try, so the service is disposed before the finally block
                // drops its schema and deletes its directory.
                await using var service = await RewardServiceHost.StartAsync(new RewardServiceOptions
                {
                    DataDir = dataDir, ConnectionString = connection, Port = 0, Limits = limits,
                });
                var load = new PairLoad(service, options.Clients);
                await load.LoginAsync();
                foreach (var (pass, pairs) in new[] { ("cold", options.Warmup), ("warm", options.Pairs) })
                {
                    if (pairs == 0)
                        continue;
                    var result = await load.RunAsync(pairs, options.MaxSeconds);
                    // One bad pass keeps this false for the rest of the run.
                    allSound &= result.LedgerSound && result.Failures == 0;
                    // With two rounds of 1000 and 1200 pairs/s this adds 500 and then 600, giving
                    // 1100.
                    if (pass == "warm")
                        warm[(storage, limits)] = warm.GetValueOrDefault((storage, limits)) + result.Pairs / result.Seconds / options.Rounds;
                    string log = storage == "sqlite" ? $"{WalBytes(dataDir) / 1e6,6:F1}" : "     -";
                    Console.WriteLine($"{storage,-9} | {(limits ? "on" : "off"),-6} | {pass} | {result.Pairs,6} | {result.Seconds,7:F2} | {result.Pairs / result.Seconds,7:F0} | {Percentile(result.PairMs, 50),11:F2} | {Percentile(result.PairMs, 99),11:F2} | {Percentile(result.RequestMs, 50),14:F2} | {Percentile(result.RequestMs, 99),14:F2} | {result.Failures,8} | {(result.LedgerSound ? "sound " : "BROKEN")} | {log}");
                }
            }
            finally
            {
                // Also runs after a failure; IF EXISTS covers a CREATE SCHEMA that did not
                // succeed.
                if (schema is not null)
                    await Sql(options.Postgres!, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
                try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
            }
        }
// A rate of 950 with the limits against 1000 without prints as -5.0 %.
foreach (string storage in options.Storages)
    if (warm.TryGetValue((storage, false), out double off) && warm.TryGetValue((storage, true), out double on))
        Console.WriteLine($"{storage}: warm pairs/s with the limits {on:F0} against {off:F0} without ({(on / off - 1) * 100:+0.0;-0.0} %)");
return allSound ? 0 : 1;

// Size in bytes of the SQLite write-ahead log, or 0 when there is no such file.
static long WalBytes(string dataDir) =>
    new FileInfo(Path.Combine(dataDir, "rewards.db-wal")) is { Exists: true } wal ? wal.Length : 0;

// Nearest-rank percentile on a sorted copy: for 5 values p50 gives rank 3, index 2, the middle
// one. The clamp keeps the index inside the array, and no values give NaN.
static double Percentile(double[] values, double percent)
{
    if (values.Length == 0) return double.NaN;
    var sorted = values.Order().ToArray();
    return sorted[Math.Clamp((int)Math.Ceiling(percent / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
}

// Opens its own connection from the string given; callers pass the one without the search path, as
// the schema is created and dropped from outside it.
static async Task Sql(string connectionString, string statement)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(statement, connection);
    await command.ExecuteNonQueryAsync();
}
