/*
 * Takes one ScreenTour through four screens, noting at each whether rewards are on and which user
 * name is stored. The logs the games left in the tour's folder then show how each got its login:
 * the first by a request, the later ones by keeping it.
 */
using Braidly.Engine;

namespace Braidly.Desktop.Tests;

/// <summary>The screen tour is one player against its reward service: one guest login for the whole tour.</summary>
public sealed class ScreenTourTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "braidly-tour-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_screen_of_a_tour_shows_the_player_the_first_game_logged_in_and_no_later_game_logs_in_again()
    {
        string[] screens = { "home", "settings", "withdraw", "pause" };
        var seen = new List<(bool Rewards, string? User)>();
        using (var tour = new ScreenTour(dir))
        {
            var backend = new HeadlessBackend(540, 960);
            foreach (var screen in screens)
                Assert.True(tour.Visit(backend, screen, language =>
                {
                    // Only the first language's callback records, so a screen is not noted again
                    // for another language.
                    if (language == ScreenTour.Languages[0])
                        seen.Add((Braidly.Game.SwMgr.Ins.ShowBonus, Braidly.Game.Prefs.GetItem(Braidly.Game.BaseGamePlat.PlatUserNameKey, "")));
                }), $"{screen} never opened");
        }
        Assert.All(seen, s => Assert.True(s.Rewards, "the reward layer is off: the game is not logged in"));
        Assert.Single(seen.Select(s => s.User).Distinct());
        // Four empty names would also pass as one distinct user, so the name itself is checked
        // too.
        Assert.False(string.IsNullOrEmpty(seen[0].User));
        string Log(int game) => File.ReadAllText(Path.Combine(dir, $"game{game}", "logs", "braidly.log"));
        Assert.Contains("req login web url", Log(1));
        // Games are numbered from 1 in visiting order, so four screens leave game2 to game4 to
        // check here.
        for (int game = 2; game <= screens.Length; game++)
        {
            Assert.DoesNotContain("req login web url", Log(game));
            Assert.Contains("web login kept from the last game", Log(game));
        }
    }
}
