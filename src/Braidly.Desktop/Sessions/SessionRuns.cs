using System.Diagnostics.CodeAnalysis;
using Braidly.Engine;
using Braidly.Game;

namespace Braidly.Desktop.Sessions;

/// <summary>What <c>--record</c> and <c>--replay</c> add to a run of the desktop app: the header, the starting record, the exit code.</summary>
public static class SessionRuns
{
    /// <summary>The recording's header for this run: its options, a new seed, the tables' digest and the starting record.</summary>
    public static SessionFile Header(DesktopOptions o, string dataDir) => new()
    {
        Width = o.Width,
        Height = o.Height,
        Seed = Random.Shared.Next(),
        Level = o.Level,
        Skins = o.Skins == null ? "" : string.Join(",", o.Skins),
        Service = o.Offline ? "offline" : o.ServiceUrl != null ? "url " + o.ServiceUrl : "embedded",
        Tables = SessionFile.TablesDigest(),
        Save = ReadIfThere(Path.Combine(dataDir, DataControl.SaveFileName)),
        Prefs = ReadIfThere(Path.Combine(dataDir, Preferences.FileName)),
    };

    /// <summary>Reads the recording and takes its window size, level, skins and reward service mode into <paramref name="o"/>.</summary>
    public static bool Load(DesktopOptions o, [NotNullWhen(true)] out SessionFile? session)
    {
        try
        {
            session = SessionFile.Read(o.Replay ?? throw new ArgumentException("no recording to replay", nameof(o)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine("replay: " + e.Message);
            session = null;
            return false;
        }
        (o.Width, o.Height, o.Level) = (session.Width, session.Height, session.Level);
        o.Skins = session.Skins.Length == 0 ? null : session.Skins.Split(',').Select(int.Parse).ToArray();
        if (session.Service == "offline") o.Offline = true;
        else if (session.Service.StartsWith("url ", StringComparison.Ordinal)) o.ServiceUrl = session.Service[4..];
        if (session.Tables != SessionFile.TablesDigest())
            Console.Error.WriteLine("replay: the tables differ from the recording's; the replay may diverge");
        return true;
    }

    public static string FreshDataFolder() => Path.Combine(Path.GetTempPath(), "braidly-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>Puts the recording's starting record and preferences into an empty data folder.</summary>
    public static bool PlaceStartingRecord(SessionFile session, string dataDir)
    {
        if (Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any())
        {
            Console.Error.WriteLine($"replay: {dataDir} is not empty; a replay starts from the recording's record in an empty data folder");
            return false;
        }
        Directory.CreateDirectory(dataDir);
        if (session.Save != null) File.WriteAllBytes(Path.Combine(dataDir, DataControl.SaveFileName), session.Save);
        if (session.Prefs != null) File.WriteAllBytes(Path.Combine(dataDir, Preferences.FileName), session.Prefs);
        return true;
    }

    public static int ReplayExitCode(SessionReplay replay, SessionFile session, string dataDir)
    {
        if (!replay.Finished)
        {
            Console.Error.WriteLine($"replay stopped before the recording's end ({session.Frames.Count} frames)");
            return 1;
        }
        Console.WriteLine("replay: data folder " + dataDir);
        return replay.Divergence == null ? 0 : 1;
    }

    static byte[]? ReadIfThere(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;
}
