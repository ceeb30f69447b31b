using Braidly.RewardService.Identity;
using Braidly.RewardService.Settings;

namespace Braidly.RewardService.Hosting;

public sealed class RewardServiceOptions
{
    /// <summary>Holds "service.json" (shared keys), "rewards.db" (SQLite ledger) and the optional "reward-config.json".</summary>
    public string DataDir { get; set; } = DataFolder.Default();

    /// <summary>Null: the SQLite file in <see cref="DataDir"/>. "Data Source=…": another SQLite file. "Host=…": PostgreSQL.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>Port on 127.0.0.1 when <see cref="Urls"/> is not set; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Addresses to listen on ("http://127.0.0.1:5080;http://[::1]:5080"); overrides <see cref="Port"/>.</summary>
    public string? Urls { get; set; }

    /// <summary>The configuration file; null: "reward-config.json" in <see cref="DataDir"/> when present, else the defaults.</summary>
    public string? ConfigPath { get; set; }

    /// <summary>Writes warnings and errors to the console. Off for the embedded service.</summary>
    public bool ConsoleLogging { get; set; }

    /// <summary>Stop on Ctrl+C and SIGTERM (standalone). Off for the embedded service, whose owner stops it.</summary>
    public bool StopOnConsoleSignals { get; set; }

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Serves the operator console at "/admin" (the standalone service; the embedded one leaves it off).</summary>
    public bool OperatorConsole { get; set; }

    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    /// <summary>Daily packet budgets and request rates; off only to measure what they cost (the load benchmark).</summary>
    internal bool Limits { get; set; } = true;
}
