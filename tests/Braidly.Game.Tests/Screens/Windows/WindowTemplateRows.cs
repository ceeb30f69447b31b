using Braidly.Engine;
using Braidly.Engine.UI;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;

/// <summary>The result, fail, pause, settings, guide, rating, gift, curtain and dialogue windows.</summary>
public sealed class WindowTemplateRows : ITemplateRows
{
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
        Canvas.ForceUpdateCanvases();
        var screen = RectTransform.Of(Main.SceneObject).ScreenRect;
        Assert.Equal(screen, RectTransform.Of(Part(wnd, "bg")).ScreenRect);
        float banner = BannerSpace.Fraction() * screen.Height;
        Assert.True(banner > 0, "the main screen shows the banner");
        Assert.True(RectTransform.Of(Part(wnd, "panel")).ScreenRect.Y >= banner, "the card keeps clear of the banner");
        EngineLoop.Step();
        Assert.False(wnd.IsDestroyed);
    }
}
