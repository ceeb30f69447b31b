using Braidly.RewardService.Bench;
using Braidly.RewardService.Hosting;
using Npgsql;

var options = LoadOptions.Parse(args, out string? error, out bool help);
if (help) { Console.WriteLine(LoadOptions.Usage); return 0; }
if (options is null) { Console.Error.WriteLine($"{error}\nTry --help."); return 2; }

Console.WriteLine($"{options.Clients} clients, {options.Pairs} pairs after {options.Warmup} warm-up pairs, at most {options.MaxSeconds} s, service on 127.0.0.1");
Console.WriteLine("storage   | pairs  | seconds | pairs/s | pair p50 ms | pair p99 ms | request p50 ms | request p99 ms | failures | ledger");
bool allSound = true;
foreach (string storage in options.Storages)
{
    string dataDir = Path.Combine(Path.GetTempPath(), "braidly-bench-" + Guid.NewGuid().ToString("N")[..12]);
    Directory.CreateDirectory(dataDir);
    File.WriteAllText(Path.Combine(dataDir, "reward-config.json"), """{ "packets": { "2": { "min": 1, "max": 60 } } }""");
    string? schema = storage == "postgres" ? "bench_" + Guid.NewGuid().ToString("N")[..12] : null;
    try
    {
        string? connection = null;
        if (schema is not null)
        {
            await Sql(options.Postgres!, $"CREATE SCHEMA {schema}");
            connection = new NpgsqlConnectionStringBuilder(options.Postgres) { SearchPath = schema, MaxPoolSize = 64 }.ToString();
        }
        await using var service = await RewardServiceHost.StartAsync(new RewardServiceOptions { DataDir = dataDir, ConnectionString = connection, Port = 0 });
        var load = new PairLoad(service, options.Clients);
        await load.LoginAsync();
        if (options.Warmup > 0)
            await load.RunAsync(options.Warmup, options.MaxSeconds);
        var result = await load.RunAsync(options.Pairs, options.MaxSeconds);
        allSound &= result.LedgerSound && result.Failures == 0;
        Console.WriteLine($"{storage,-9} | {result.Pairs,6} | {result.Seconds,7:F2} | {result.Pairs / result.Seconds,7:F0} | {Percentile(result.PairMs, 50),11:F2} | {Percentile(result.PairMs, 99),11:F2} | {Percentile(result.RequestMs, 50),14:F2} | {Percentile(result.RequestMs, 99),14:F2} | {result.Failures,8} | {(result.LedgerSound ? "sound" : "BROKEN")}");
    }
    finally
    {
        if (schema is not null)
            await Sql(options.Postgres!, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
return allSound ? 0 : 1;

static double Percentile(double[] values, double percent)
{
    if (values.Length == 0) return double.NaN;
    var sorted = values.Order().ToArray();
    return sorted[Math.Clamp((int)Math.Ceiling(percent / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
}

static async Task Sql(string connectionString, string statement)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(statement, connection);
    await command.ExecuteNonQueryAsync();
}
