namespace Braidly.LevelMaker;

/// <summary>
/// A worker's booted screens (<see cref="PaceScreen"/>), one for each of the last levels it was asked about: a level's
/// later requests fork its screen's rollouts instead of booting the game again. A screen stands for what its boot read
/// of the level, its layout file and its table row; when either has changed since, the level is booted again.
/// </summary>
public sealed class ScreenCache
{
    private readonly AssetFiles files;
    private readonly string dataDir;
    private readonly int capacity;
    /// <summary>The screens kept, the last used last, each with what it was booted from.</summary>
    private readonly List<(string Level, string Booted, PaceScreen Screen)> kept = new();

    /// <param name="capacity">Most screens kept: the levels a solve has under way side by side.</param>
    public ScreenCache(AssetFiles files, string dataDir, int capacity)
    {
        this.files = files;
        this.dataDir = dataDir;
        this.capacity = Math.Max(1, capacity);
    }

    /// <summary>
    /// The screen of <paramref name="level"/>: the one booted before from the same layout and row, or one booted for it
    /// now; null when the boot fails. Its rollouts, all taken at the start tap, are only ever forked.
    /// </summary>
    public PaceScreen? Of(string level)
    {
        string layout = File.Exists(files.LayoutFile(level)) ? File.ReadAllText(files.LayoutFile(level)) : "";
        string booted = layout + "\n" + files.TableRow(level);
        int at = kept.FindIndex(s => s.Level == level && s.Booted == booted);
        var screen = at >= 0 ? kept[at].Screen : PaceScreen.Boot(level, dataDir);
        if (at >= 0) kept.RemoveAt(at);
        if (screen == null) return null;
        kept.RemoveAll(s => s.Level == level); // booted from what the level no longer is
        kept.Add((level, booted, screen));
        if (kept.Count > capacity) kept.RemoveAt(0);
        return screen;
    }
}
