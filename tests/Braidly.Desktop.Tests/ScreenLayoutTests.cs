using Braidly.Engine;

namespace Braidly.Desktop.Tests;

/// <summary>
/// Every screen of the <c>--open</c> list, opened headless as a player reaches it (one player for the tour, the reward
/// service on loopback), at three window shapes and in both languages, measured with the shipped font: no text overflows its
/// box, no two controls overlap, nothing lies off the window or under the banner, no two texts are drawn over each
/// other, and no text is left in the other language. One class a window shape, so the shapes run side by side.
/// </summary>
public abstract class ScreenLayoutTests(int width, int height) : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "braidly-layout-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_screen_fits_its_window_in_both_languages()
    {
        var findings = new List<string>();
        using var tour = new ScreenTour(dir);
        var backend = new HeadlessBackend(width, height);
        foreach (var screen in ScreenTour.Screens)
        {
            bool opened = tour.Visit(backend, screen, language =>
                findings.AddRange(LayoutReport.Findings(language).Select(f => $"{screen} {language}: {f}")));
            if (!opened) findings.Add($"{screen}: never opened");
        }
        Assert.True(findings.Count == 0, $"{width} x {height}, {findings.Count} findings:\n" + string.Join("\n", findings.Distinct()));
    }
}

public sealed class ScreenLayoutAt540x960Tests() : ScreenLayoutTests(540, 960);

public sealed class ScreenLayoutAt600x800Tests() : ScreenLayoutTests(600, 800);

public sealed class ScreenLayoutAt1080x2400Tests() : ScreenLayoutTests(1080, 2400);
