/*
 * Turns the command line of the load run into settings: which storages to measure, with how many
 * clients and pairs, and for how long. Parse takes the arguments as name and value pairs, checks
 * each number against its range, and settles the storage list last, because its default depends on
 * whether a PostgreSQL connection came from the arguments or the environment. The caller must look
 * at help first, then at a null result, which comes with an error text.
 */
namespace Braidly.RewardService.Bench;

public sealed class LoadOptions
{
    public const string Usage = """
        Braidly reward service load: create-and-receive pairs per second and latency, on loopback only, without
        and with the daily budgets and request rates.

        Usage: dotnet run -c Release --project bench/Braidly.RewardService.Bench -- [options]

          --storage sqlite|postgres|both   storage to measure (default: sqlite, and postgres too when a connection is known)
          --pg CONNECTION                  PostgreSQL connection (default: the BRAIDLY_TEST_PG environment variable)
          --clients N                      concurrent clients (default 32)
          --pairs N                        pairs measured per storage (default 30000)
          --warmup N                       pairs of the cold pass, measured apart (default 2000)
          --rounds N                       times each storage is measured without and with the limits, in turn (default 1)
          --max-seconds N                  stop measuring a storage after N seconds (default 60)
          --help                           this text
        """;

    /// <summary>
    /// Storages are measured in this order. The list stays empty when parsing stops at the help
    /// option.
    /// </summary>
    public List<string> Storages { get; } = new();
    /// <summary>
    /// An empty environment variable counts as unset, so it does not bring postgres into the
    /// default run.
    /// </summary>
    public string? Postgres { get; set; } = Environment.GetEnvironmentVariable("BRAIDLY_TEST_PG") is { Length: > 0 } pg ? pg : null;
    public int Clients { get; set; } = 32;
    public int Pairs { get; set; } = 30000;
    public int Warmup { get; set; } = 2000;
    public int Rounds { get; set; } = 1;
    public int MaxSeconds { get; set; } = 60;

    public static LoadOptions? Parse(string[] args, out string? error, out bool help)
    {
        var options = new LoadOptions();
        error = null;
        help = false;
        string storage = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h") { help = true; return options; }
            // Every option except help takes a value, so a name in last place is refused here,
            // before the switch looks at whether it is known.
            if (i + 1 >= args.Length) { error = $"{arg} needs a value"; return null; }
            string value = args[++i];
            bool ok = true;
            switch (arg)
            {
                case "--storage": storage = value; break;
                case "--pg": options.Postgres = value; break;
                // A failed TryParse stores 0, but ok is then false and the half-filled options are
                // dropped for a null result. A repeated option keeps its last value.
                case "--clients": ok = int.TryParse(value, out int c) && c is > 0 and <= 1024; options.Clients = c; break;
                case "--pairs": ok = int.TryParse(value, out int p) && p is > 0 and <= 10_000_000; options.Pairs = p; break;
                // Zero is allowed here: the caller then skips the cold pass.
                case "--warmup": ok = int.TryParse(value, out int w) && w >= 0; options.Warmup = w; break;
                case "--rounds": ok = int.TryParse(value, out int r) && r is > 0 and <= 20; options.Rounds = r; break;
                case "--max-seconds": ok = int.TryParse(value, out int s) && s is > 0 and <= 3600; options.MaxSeconds = s; break;
                default: error = $"unknown argument {arg}"; return null;
            }
            if (!ok) { error = $"bad value for {arg}: {value}"; return null; }
        }
        switch (storage)
        {
            case "": options.Storages.Add("sqlite"); if (options.Postgres is not null) options.Storages.Add("postgres"); break;
            case "sqlite" or "postgres": options.Storages.Add(storage); break;
            case "both": options.Storages.AddRange(["sqlite", "postgres"]); break;
            default: error = $"unknown storage {storage}"; return null;
        }
        // Only an explicit postgres or both can fail here, since the default adds postgres only
        // when a connection is known.
        if (options.Storages.Contains("postgres") && options.Postgres is null)
        {
            error = "postgres needs --pg or BRAIDLY_TEST_PG";
            return null;
        }
        return options;
    }
}
