/*
 * Drives the app through AppProcess and judges it by exit code, output and the session file it
 * writes. The long test records a walk in a window, replays it headless, then edits one tap in a
 * copy and expects the replay to stop matching. The other hands a replay a folder already in use
 * and expects a refusal. Each run gets its own data folder under dir, which is deleted afterwards.
 */
namespace Braidly.Desktop.Tests;

/// <summary>A walk recorded in the window and replayed headless; a recording with a tap moved diverges and says where.</summary>
public class SessionReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "braidly-session-" + Guid.NewGuid().ToString("N"));

    public SessionReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static AppRun Run(bool window, params string[] args) =>
        window ? AppProcess.InWindow(TimeSpan.FromMinutes(3), args) : AppProcess.Headless(TimeSpan.FromMinutes(3), args);

    [WindowFact]
    public void A_recorded_walk_replays_headless_to_the_same_flow_states_and_record_and_a_moved_tap_says_where_it_diverged()
    {
        var session = Path.Combine(dir, "walk.session");
        var (code, output) = Run(true, "--data-dir", Path.Combine(dir, "data"), "--walk", Path.Combine(dir, "shots"),
            "--width", "360", "--height", "640", "--record", session);
        Assert.True(code == 0, output);
        var lines = File.ReadAllLines(session);
        Assert.Contains("width 360", lines);
        // The tables line carries exactly 64 characters after its keyword.
        Assert.Contains(lines, l => l.StartsWith("tables ") && l.Length == "tables ".Length + 64);
        // The state is the third word of a flow line; the nine expected below are the 9 the replay
        // reports.
        var states = lines.Where(l => l.StartsWith("flow ")).Select(l => l.Split(' ')[2]).ToList();
        Assert.Equal(new[] { "Home", "Playing", "Won", "Packet", "Video", "Packet", "Result", "Coins", "Home" }, states);

        var replayed = Run(false, "--replay", session, "--data-dir", Path.Combine(dir, "replay"));
        Assert.True(replayed.Code == 0, replayed.Output);
        Assert.Contains("the same 9 flow states and the same player record", replayed.Output);

        // The tap that lifts the pin moved to an empty corner: the level is never won.
        int lift = Array.FindIndex(lines, l => l.StartsWith("flow ") && l.EndsWith(" Playing"));
        // The search starts at the line where play begins, so presses made on the home screen are
        // passed over. Flow lines are skipped even if they would match.
        int press = Array.FindIndex(lines, lift, l => l.Contains(" p ") && l.EndsWith(" 1") && !l.StartsWith("flow"));
        var moved = lines.ToArray();
        var t = moved[press].Split(' ');
        // The two words after p are overwritten and the rest of the line stays, so the press still
        // happens in the same place in the recording, only elsewhere on the screen.
        int p = Array.IndexOf(t, "p");
        (t[p + 1], t[p + 2]) = ("2", "320");
        moved[press] = string.Join(' ', t);
        var broken = Path.Combine(dir, "moved.session");
        File.WriteAllLines(broken, moved);
        // A new folder is needed because the first replay has already used its own, and a replay
        // refuses one that holds a record.
        var diverged = Run(false, "--replay", broken, "--data-dir", Path.Combine(dir, "replay2"));
        // Exit code 1 means the replay ran and diverged; a refused start, as in the next test,
        // gives 2.
        Assert.Equal(1, diverged.Code);
        Assert.Matches(@"replay diverged at frame \d+: the recording's level flow entered Won here", diverged.Output);
    }

    [Fact]
    public void A_replay_refuses_a_data_folder_that_holds_a_record()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The save is zero bytes long, so its presence alone must bring the refusal.
        File.WriteAllText(Path.Combine(data, "player.save"), "");
        var session = Path.Combine(dir, "empty.session");
        File.WriteAllLines(session, new[] { "braidly-session 1", "width 360", "height 640", "seed 1", "service offline", "tables -", "save -", "prefs -", "frames" });
        var (code, output) = Run(false, "--replay", session, "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("is not empty", output);
    }
}
