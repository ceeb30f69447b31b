/*
 * Lists the parts that window templates must contain, and tests where windows land on the screen.
 * WindowTemplateRows pairs each template path with the child paths expected in it; it makes no
 * checks of its own and only supplies data through ITemplateRows. The two placement classes open
 * real windows, force a layout pass and compare screen rectangles. One looks at the settings
 * window against the banner at the default size, the other at the result window on a shorter one.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;

/// <summary>The result, fail, pause, settings, guide, rating, gift, curtain and dialogue windows.</summary>
public sealed class WindowTemplateRows : ITemplateRows
{
    /// <summary>
    /// Child paths start below the template's root and use slashes for nesting, so renaming or
    /// moving a part in a template means changing its path here too. The rows are produced lazily
    /// as they are read.
    /// </summary>
    public IEnumerable<(string Path, string[] Children)> Rows
    {
        get
        {
            yield return ("Prefab/UI/ResultWnd", new[]
            {
                "rightBar", "rightBar/track/mask", "rightBar/gift_outline", "rightBar/progresstxt", "doublebtn/coin", "doublebtn/maxmoneytxt",
                "normalbtn/coin", "normalbtn/moneytxt", "withdrawBtn/number", "money/moneyTxt",
            });
            yield return ("Prefab/UI/FailWnd", new[]
            {
                "panel/bgtop", "panel/btn_rest", "panel/circle", "panel/circle/track/ring", "panel/circle/des", "panel/Text", "panel/btn_pay",
                "panel/btn_close", "panel/title",
            });
            // Expands to four paths, from panel/tog1/tbar1 to panel/tog4/tbar4; the toggle and its
            // bar share the same number.
            yield return ("Prefab/UI/PauseWnd", Enumerable.Range(1, 4).Select(i => $"panel/tog{i}/tbar{i}").ToArray());
            yield return ("Prefab/UI/SettingWnd", new[]
            {
                "panel/musicObj/btn", "panel/musicObj/close", "panel/vibrateObj/btn", "panel/vibrateObj/close", "panel/quitBtn",
                "panel/fiveStarBtn", "panel/list/Dropdown", "panel/btn_close",
            });
            yield return ("Prefab/UI/GuideWnd", new[] { "panel/btn_ok" });
            yield return ("Prefab/UI/FiveStarWnd", new[] { "panel/helpWnd", "panel/btn_rate", "panel/btn_close", "panel/helpWnd/btn_closehelp" });
            yield return ("Prefab/UI/GiftWnd", new[] { "panel/btn_get", "panel/btn_back", "panel/btn_close", "panel/gift", "panel/icon" });
            yield return (LoadMcUI.TemplatePath, new[] { "black", "mask" });
            // Each speaker gives six paths: its own object and five parts below it. Adding a
            // speaker to the shared list extends this row by itself.
            yield return ("Prefab/UI/DialogueWnd", CurtainTemplates.Speakers
                .SelectMany(c => new[] { c, $"{c}/charImg", $"{c}/bubble", $"{c}/bubble/arrow", $"{c}/talkTxt", $"{c}/name/nmTxt" }).ToArray());
        }
    }
}

public class WindowPlacementTests : WindowTestBase
{
    [Fact]
    public void A_window_opens_under_the_main_screen_its_shade_fills_it_and_its_card_stays_above_the_banner()
    {
        var wnd = Open<SettingUI>("Prefab/UI/SettingWnd");
        Assert.Same(Main.Transform, wnd.Transform.Parent);
        // No engine step has run since the window opened, so the layout is brought up to date by
        // hand before any rectangle is read.
        Canvas.ForceUpdateCanvases();
        var screen = RectTransform.Of(Main.SceneObject).ScreenRect;
        Assert.Equal(screen, RectTransform.Of(Part(wnd, "bg")).ScreenRect);
        // Turns the banner's share of the screen into a height: a share of 0.1 on a screen 800
        // high would be 80. Y is a rectangle's lower edge, so the card must start at or above that
        // height.
        float banner = BannerSpace.Fraction() * screen.Height;
        Assert.True(banner > 0, "the main screen shows the banner");
        Assert.True(RectTransform.Of(Part(wnd, "panel")).ScreenRect.Y >= banner, "the card keeps clear of the banner");
        // One step more shows that the window also survives its first update and was not just
        // created.
        EngineLoop.Step();
        Assert.False(wnd.IsDestroyed);
    }
}

/// <summary>The windows on a window shape shorter than the design's 9:16, with the banner showing.</summary>
public class ShortWindowPlacementTests() : WindowTestBase(null, new HeadlessBackend(600, 800))
{
    /// <summary>
    /// The backend is 600 x 800, a width of 0.75 of the height against 0.5625 for 9:16, so there is
    /// less height for the same width and the top parts come closer together.
    /// </summary>
    [Fact]
    public void The_result_windows_stars_and_title_stay_on_the_window_below_its_money_bar_and_withdraw_button()
    {
        Main.showResultWinUI();
        EngineLoop.Step();
        var wnd = Main.resultUI.Required().Require<WinResultUI>();
        EngineLoop.StepSeconds(2.8f); // everything has come in
        Canvas.ForceUpdateCanvases();
        var screen = RectTransform.Of(Main.SceneObject).ScreenRect;
        // Switched on after the opening animation, so a second layout pass is needed before its
        // rectangle means anything.
        Part(wnd, "withdrawBtn").SetActive(true); // as the reward layer shows it
        Canvas.ForceUpdateCanvases();
        var topBar = new[] { "money", "withdrawBtn" }.Select(n => Part(wnd, n)).ToList();
        foreach (var name in new[] { "star1", "star2", "star3", "title" })
        {
            var r = RectTransform.Of(Part(wnd, name)).ScreenRect;
            // Half a unit is allowed for rounding in the layout.
            Assert.True(r.YMax <= screen.YMax + 0.5f, $"{name} {r} reaches past the top of {screen}");
            // Two rectangles overlap only if they do so both across and up, hence the four
            // conditions joined together. The comparisons are strict, so touching is allowed: a
            // star ending at 200 beside a bar starting at 200 passes.
            foreach (var bar in topBar.Select(o => RectTransform.Of(o).ScreenRect))
                Assert.False(r.XMax > bar.X && r.X < bar.XMax && r.YMax > bar.Y && r.Y < bar.YMax, $"{name} {r} lies under the top bar's {bar}");
        }
    }
}
