/*
 * Turns the standalone service's arguments into a RewardServiceOptions. Parse starts from the
 * standalone defaults, takes the storage connection from the environment if set, then walks the
 * arguments left to right as name and value pairs. The first problem ends the walk with null and
 * an error text. Values are stored as given, so this step does not check whether an address,
 * folder or connection string is usable.
 */
namespace Braidly.RewardService.Hosting;

/// <summary>The standalone service's command line.</summary>
public static class CommandLine
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const string DatabaseVariable = "BRAIDLY_REWARD_DB";

    /// <summary>
    /// The default address and the variable name are written out here as plain text, so a change to
    /// DefaultUrls or DatabaseVariable has to be repeated in this text.
    /// </summary>
    public const string Usage = """
        Braidly reward service: red packets, withdrawals, switches and logins for the game.

        Usage: Braidly.RewardService [--urls URLS] [--data-dir DIR] [--db CONNECTION] [--config FILE]

          --urls URLS        addresses to listen on, separated by ';' (default http://127.0.0.1:5080; port 0 takes a free one)
          --data-dir DIR     folder of service.json (shared keys), rewards.db and reward-config.json
                             (default: the Braidly user data folder)
          --db CONNECTION    storage: "Host=…;Database=…;Username=…;Password=…" for PostgreSQL,
                             "Data Source=FILE" for another SQLite file (default: rewards.db in the data folder);
                             the environment variable BRAIDLY_REWARD_DB may hold it instead, keeping a
                             password off the process list
          --config FILE      reward configuration (default: reward-config.json in the data folder, when present)
          --help             this text
        """;

    /// <summary>The options the arguments name, or null with an error text when they are wrong; help sets <paramref name="help"/>.</summary>
    public static RewardServiceOptions? Parse(string[] args, out bool help, out string? error)
    {
        help = false;
        error = null;
        // These defaults differ from those of a plain RewardServiceOptions, where the console
        // switches are off and Urls is null. An environment variable that is set but empty counts
        // as not set, which leaves the connection string null and selects the SQLite file in the
        // data folder.
        var options = new RewardServiceOptions
        {
            Urls = DefaultUrls,
            ConsoleLogging = true,
            StopOnConsoleSignals = true,
            OperatorConsole = true,
            ConnectionString = Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } db ? db : null,
        };
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h" or "-?")
            {
                // Help ends the parse at once, so arguments after it are not checked. A mistake
                // before it still wins: "--bogus --help" gives the error.
                help = true;
                return options;
            }
            if (arg is not ("--urls" or "--data-dir" or "--db" or "--config"))
            {
                error = $"unknown argument {arg}";
                return null;
            }
            // A following "--" word is taken as the next option, so "--db --urls X" reports that
            // --db needs a value instead of using "--urls" as the connection.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--"))
            {
                error = $"{arg} needs a value";
                return null;
            }
            // Steps over the value so that the loop does not read it as an option name.
            string value = args[++i];
            // A repeated option overwrites the earlier one, and --db replaces a connection taken
            // from the environment.
            switch (arg)
            {
                case "--urls": options.Urls = value; break;
                case "--data-dir": options.DataDir = value; break;
                case "--db": options.ConnectionString = value; break;
                case "--config": options.ConfigPath = value; break;
            }
        }
        return options;
    }
}
