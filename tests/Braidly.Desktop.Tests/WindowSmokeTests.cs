namespace Braidly.Desktop.Tests;

/// <summary>Runs the real app in a window under Xvfb and looks at what it drew.</summary>
public class WindowSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "braidly-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string AppDll => AppProcess.AppDll;

    private static AppRun RunApp(params string[] args) => AppProcess.InWindow(TimeSpan.FromMinutes(3), args);

    [WindowFact]
    public void The_game_opens_a_window_plays_the_first_level_and_writes_a_screenshot()
    {
        var shot = Path.Combine(dir, "shot.png");
        var data = Path.Combine(dir, "data");
        var (code, output) = RunApp("--data-dir", data, "--quit-after", "5", "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);
        var (w, h, rgba) = PngPixels.Read(shot);
        Assert.True(h > w, $"portrait window expected, got {w}x{h}");
        Assert.True(Colours(rgba) > 20, $"the picture looks blank: {Colours(rgba)} colours");
        Assert.True(File.Exists(Path.Combine(data, "player.save")));
        Assert.Contains("initGame", output);
    }

    [WindowFact]
    public void The_walk_plays_a_won_level_to_the_next_one_and_writes_a_numbered_screenshot_at_each_step()
    {
        var shots = Path.Combine(dir, "walk");
        var (code, output) = RunApp("--data-dir", Path.Combine(dir, "data"), "--level", "5", "--walk", shots);
        Assert.True(code == 0, output);
        Assert.Contains("walk: done", output);

        // Numbered 01, 02, … without a gap, each step of the won level among them in its order.
        var files = Directory.GetFiles(shots, "*.png").Select(f => Path.GetFileNameWithoutExtension(f)).Order().ToList();
        Assert.Equal(Enumerable.Range(1, files.Count).Select(n => n.ToString("D2")), files.Select(f => f[..2]));
        var steps = new[] { "home-face", "level-started", "move-1-", "win", "packet-page", "test-video", "balance-after-receiving",
            "result-window", "coins-paid", "next-level-home-face" };
        var order = steps.Select(s => files.FindIndex(f => f[3..].StartsWith(s, StringComparison.Ordinal))).ToList();
        Assert.True(order.All(i => i >= 0), "missing steps: " + string.Join(", ", steps.Where((_, k) => order[k] < 0)) + "\n" + output);
        Assert.Equal(order.Order(), order);

        foreach (var file in files)
            Assert.True(Colours(PngPixels.Read(Path.Combine(shots, file + ".png")).Rgba) > 20, file + " looks blank");
        // The test video is the desktop host's panel drawn over the whole window.
        var (_, _, video) = PngPixels.Read(Path.Combine(shots, files[order[5]] + ".png"));
        int dark = 0;
        for (int i = 0; i < video.Length; i += 4) if ((video[i], video[i + 1], video[i + 2]) == (18, 22, 40)) dark++;
        Assert.True(dark > video.Length / 4 / 2, $"the video panel covers {dark * 400 / video.Length}% of the test video shot");
    }

    [WindowFact]
    public void The_walk_of_a_fresh_player_dismisses_the_first_level_guide_and_reaches_level_two()
    {
        var shots = Path.Combine(dir, "walk");
        var data = Path.Combine(dir, "data");
        var (code, output) = RunApp("--data-dir", data, "--walk", shots, "--width", "360", "--height", "640");
        Assert.True(code == 0, output);
        Assert.Contains("walk: done", output);
        var names = Directory.GetFiles(shots, "*.png").Select(f => Path.GetFileNameWithoutExtension(f)).Order().ToList();
        Assert.Contains(names, n => n.EndsWith("first-level-guide", StringComparison.Ordinal));
        using var save = File.OpenRead(Path.Combine(data, Braidly.Game.DataControl.SaveFileName));
        Assert.Equal(2, Braidly.Game.PlayerSaveFormat.Read(save).currLevel);
    }

    [WindowTheory]
    [InlineData("pause", false)]    // the pause window stops the game's clock, so what lies under its shade holds still
    [InlineData("settings", false)] // a window over the home face, whose pulse and prize icon hold while it is open
    [InlineData("home", true)]      // no window: the ropes at rest are kept under the home face
    public void A_screen_draws_the_same_pixels_over_a_kept_part_as_drawn_whole(string screen, bool sceneAlone)
    {
        (byte[] Rgba, string Output) Shot(string name, params string[] more)
        {
            var shot = Path.Combine(dir, name + ".png");
            var (code, output) = RunApp(new[] { "--data-dir", Path.Combine(dir, name), "--offline", "--open", screen, "--uncapped", "--quit-after", "4",
                "--screenshot", shot }.Concat(more).ToArray());
            Assert.True(code == 0, output);
            return (PngPixels.Read(shot).Rgba, output);
        }
        var (kept, keptLog) = Shot("kept");
        var (whole, wholeLog) = Shot("whole", "--whole-frames");
        var counts = System.Text.RegularExpressions.Regex.Match(keptLog, @"(\d+) drawn over a kept frame \(\d+ kept anew; of them (\d+) over the scene alone");
        Assert.True(counts.Success, keptLog);
        int keptFrames = int.Parse(counts.Groups[1].Value), overScene = int.Parse(counts.Groups[2].Value);
        Assert.True((sceneAlone ? overScene : keptFrames - overScene) > 10, keptLog);
        Assert.Contains(" 0 drawn over a kept frame", wholeLog);
        Assert.Equal(whole.Length, kept.Length);
        // A clock's digits may have turned in between, and a rope at rest lies where it creeps to in each run (its
        // shading a level or two apart, its edge a pixel over here and there), kept within a quarter pixel of it.
        int differing = 0;
        for (int i = 0; i < kept.Length; i += 4)
            if (Math.Abs(kept[i] - whole[i]) > 8 || Math.Abs(kept[i + 1] - whole[i + 1]) > 8 || Math.Abs(kept[i + 2] - whole[i + 2]) > 8) differing++;
        Assert.True(differing < kept.Length / 4 / 200, $"{differing} pixels differ");
    }

    private static int Colours(byte[] rgba)
    {
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4 * 97) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return colours.Count;
    }

    [Fact]
    public void The_challenge_rows_screen_saves_a_won_a_failed_and_a_new_challenge_and_leaves_the_rest_locked()
    {
        var data = Path.Combine(dir, "data");
        // Headless frames run far faster than real time while the tables load on their own clock, so the run is
        // given many game seconds: on a loaded machine the level (and the screen) can come late in game time.
        var (code, output) = RunHeadless("--data-dir", data, "--offline", "--open", "challenge-rows", "--quit-after", "60");
        Assert.Contains("opening screen challenge-rows", output);
        Assert.True(code == 0, output);
        var rows = Braidly.Game.DataTable<Braidly.Game.StageSpecialVo>.Parse<Braidly.Game.StageSpecialMap>(
            File.ReadAllText(Path.Combine(Braidly.Engine.AppPaths.StreamingAssetsPath, "StageSpecial.json"))).data.OrderBy(r => r.Level).ToList();
        using var save = File.OpenRead(Path.Combine(data, Braidly.Game.DataControl.SaveFileName));
        var records = Braidly.Game.PlayerSaveFormat.Read(save).specialMap;
        Assert.Equal(new[] { rows[0].ID, rows[1].ID, rows[2].ID }, records.Where((_, i) => i % 2 == 0));
        Assert.True(Braidly.Game.ChallengeRecords.isWon(rows[0], records[1]), $"record {records[1]} of {rows[0].ID} is no win");
        Assert.Equal(Braidly.Game.ChallengeRecords.entered(rows[1]), records[3]);
        Assert.Equal(Braidly.Game.ChallengeRecords.New, records[5]);
    }

    private static AppRun RunHeadless(params string[] args) => AppProcess.Headless(TimeSpan.FromMinutes(3), args);

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, text, _) = AppProcess.Run("dotnet", new[] { AppDll, "--help" }, TimeSpan.FromMinutes(1));
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--data-dir", "--quit-after", "--screenshot", "--level", "--skins", "--msaa", "--walk", "--open", "--record", "--replay", "--help" })
            Assert.Contains(flag, text);
    }

    [Theory]
    [InlineData("--level", "--level", "zero")]
    [InlineData("--walk", "--walk", "shots", "--offline")] // the walk takes the win red packet from the reward service
    [InlineData("--open", "--open", "nowhere")]
    [InlineData("--data-dir", "--open", "challenge-rows")] // it rewrites the challenge records: never of the player's own folder
    public void A_bad_command_line_is_refused_with_what_is_wrong(string named, params string[] args)
    {
        var (code, _, err) = AppProcess.Run("dotnet", args.Prepend(AppDll), TimeSpan.FromMinutes(1));
        Assert.Equal(2, code);
        Assert.Contains(named, err.Split('\n')[0]);
    }
}

/// <summary>A test that needs a virtual display: skipped where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) Skip = "needs xvfb-run (test.sh installs it when run as root)";
    }
}

/// <summary>A theory that needs a virtual display: skipped where xvfb-run is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) Skip = "needs xvfb-run (test.sh installs it when run as root)";
    }
}
