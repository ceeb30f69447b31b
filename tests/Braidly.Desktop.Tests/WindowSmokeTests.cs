using System.Diagnostics;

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

    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "Braidly.dll");

    private (int Code, string Output) RunApp(params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", "dotnet", AppDll }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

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
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4 * 97) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(colours.Count > 20, $"the picture looks blank: {colours.Count} colours");
        Assert.True(File.Exists(Path.Combine(data, "player.save")));
        Assert.Contains("initGame", output);
    }

    [Fact]
    public void Help_lists_the_options_and_a_bad_option_is_refused()
    {
        var help = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { AppDll, "--help" }, RedirectStandardOutput = true })!;
        var text = help.StandardOutput.ReadToEnd();
        help.WaitForExit();
        Assert.Equal(0, help.ExitCode);
        foreach (var flag in new[] { "--data-dir", "--quit-after", "--screenshot", "--level", "--skins", "--msaa", "--help" }) Assert.Contains(flag, text);

        var bad = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { AppDll, "--level", "zero" }, RedirectStandardError = true })!;
        var err = bad.StandardError.ReadToEnd();
        bad.WaitForExit();
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--level", err);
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
