using System.Text.RegularExpressions;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;
using Braidly.Desktop.Host;
using Braidly.Game;

namespace Braidly.Desktop;

/// <summary>
/// What the layout check finds on the screen in front of it: the UI check with the desktop host's banner kept free,
/// and any text shown in the other language.
/// </summary>
public static class LayoutReport
{
    /// <summary>Latin words a Chinese screen may keep: the game's name and the advertisement mark.</summary>
    private static readonly HashSet<string> KeptInChinese = new() { "Braidly", "AD" };
    private static readonly Regex LatinWord = new(@"[A-Za-z]{2,}");
    private static readonly Regex Han = new(@"\p{IsCJKUnifiedIdeographs}");

    /// <summary>
    /// The UI check's findings, and every shown text left in the other language: Chinese characters on an English
    /// screen; on a Chinese one, a Latin word in a text that no key of the table sets (names of goods and brands come
    /// from the table, which the table test holds to a Chinese text of each key).
    /// </summary>
    public static List<string> Findings(string language)
    {
        var host = DesktopHost.Current?.Windows.Canvas?.SceneObject;
        var findings = UiLayoutCheck.Run(Banner(), host);
        foreach (var text in UiLayoutCheck.ShownTexts())
        {
            bool keyed = text.GetComponent<LocalizedText>() is { Key: { } key } && Localizer.Has(key);
            bool other = language == Localizer.DefaultLanguage
                ? Han.IsMatch(text.Content)
                : !keyed && LatinWord.Matches(text.Content).Any(m => !KeptInChinese.Contains(m.Value));
            if (other) findings.Add($"left in the other language: '{text.Content}'");
        }
        return findings;
    }

    /// <summary>The banner advertisement's place on screen (pixels from the bottom left), when one shows.</summary>
    private static UiRect[] Banner()
    {
        float height = BannerSpace.Fraction() * Screen.Height;
        return height <= 0 ? Array.Empty<UiRect>() : new[] { new UiRect(0, 0, Screen.Width, height) };
    }

    /// <summary>Tours every screen at every shape headless and prints what it finds; the exit code is the number of findings (at most 100).</summary>
    public static int RunAll(string folder, IEnumerable<string> screens)
    {
        int count = 0;
        using var tour = new ScreenTour(folder);
        foreach (var (w, h) in ScreenTour.Shapes)
        {
            var backend = new HeadlessBackend(w, h);
            foreach (var screen in screens)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var seen = new List<string>();
                bool opened = tour.Visit(backend, screen, language => seen.AddRange(Findings(language).Select(f => $"{language}: {f}")));
                if (!opened) seen.Add("never opened");
                foreach (var f in seen.Distinct()) Console.WriteLine($"{w}x{h} {screen} {f}");
                Console.Error.WriteLine($"{w}x{h} {screen}: {seen.Count} findings, {clock.Elapsed.TotalSeconds:F1} s");
                count += seen.Count;
            }
        }
        return Math.Min(count, 100);
    }
}
