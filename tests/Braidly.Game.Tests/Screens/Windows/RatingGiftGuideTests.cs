/*
 * Covers three windows opened from the main screen: rating, guide and gift. The local Shown helper
 * opens a window by a given action, steps the engine once and fetches its component by object
 * name. The gift window is reached another way: FullBar opens the result window with nearly full
 * progress and waits for the gift window to follow. Videos are then watched or closed early to see
 * what is granted, and each closing button is followed by a step before the window is checked as
 * destroyed.
 */
using Braidly.Desktop.Host;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;

public class RatingGiftGuideTests : WindowTestBase
{
    /// <summary>
    /// Takes an action and a name, which sets it apart from the one-argument Shown used elsewhere
    /// in these tests to ask whether an object is visible.
    /// </summary>
    private T Shown<T>(Action open, string name) where T : Behaviour
    {
        open();
        EngineLoop.Step();
        return Main.Transform.Require(name).SceneObject.Require<T>();
    }

    [Fact]
    public void Rating_sends_the_player_to_the_store_and_thanks_them_a_second_later()
    {
        var ui = Shown<FiveStarUI>(Main.showFiveStarUI, "FiveStarWnd");
        Assert.True(Game.isShowSet);
        Click(ui, "btn_rate");
        Assert.Equal(1, BonusMgr.Ins.IsFiveStar);
        Assert.False(ui.helpWnd.Required().ActiveSelf);
        // Just over a second, so a one-second delay has certainly run out; the check before it
        // shows that the thanks do not appear at once.
        EngineLoop.StepSeconds(1.05f);
        Assert.True(ui.helpWnd.Required().ActiveSelf);
        // The store's rating page covers the window until the player comes back from it.
        var store = Assert.Single(TestHosts.Desktop.Panels, p => p.Kind == HostPanelKind.Page);
        Click(ui, "btn_closehelp");
        // The press lands while the store page is on top, so the window must still be there. The
        // same press succeeds once the page is closed.
        Assert.False(ui.IsDestroyed);
        // The page lives on the host's own canvas and not in the rating window, so its close
        // button is found there and tapped at its centre on the screen.
        HeadlessInput.Tap(Braidly.Engine.UI.RectTransform.Of((TestHosts.Desktop.Windows.Canvas ?? throw new InvalidOperationException("no host panels")).Transform.RequireDeep("close").SceneObject).ScreenRect.Center);
        Assert.DoesNotContain(store, TestHosts.Desktop.Panels);
        Click(ui, "btn_closehelp");
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.False(Game.isShowSet);
    }

    [Fact]
    public void The_rating_cross_closes_without_rating()
    {
        var ui = Shown<FiveStarUI>(Main.showFiveStarUI, "FiveStarWnd");
        Click(ui, "btn_close");
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.Equal(0, BonusMgr.Ins.IsFiveStar);
        Assert.False(Game.isShowSet);
    }

    [Fact]
    public void The_guide_closes_and_lets_the_level_start()
    {
        var ui = Shown<GuideUI>(Main.showGuideUI, "GuideWnd");
        Assert.True(Game.isShowSet);
        Click(ui, "btn_ok");
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.False(Game.isShowSet);
    }

    /// <summary>A full gift bar on the result window (level 5 after 80) opens the gift window.</summary>
    private (WinResultUI Result, GiftUI Gift) FullBar()
    {
        // Level 5's row stands at 100, so a record of 80 leaves the bar room to grow and fill.
        Player.currLevel = 5;
        Player.giftProgress = 80;
        Main.showResultWinUI();
        var result = Main.resultUI.Required().Require<WinResultUI>();
        // The gift window opens by itself once the bar has filled, so this polls for it, giving up
        // after 5 seconds, and does not rely on an exact animation time.
        Assert.True(EngineLoop.StepUntil(() => Main.Transform.Find("GiftWnd") != null, 5f));
        EngineLoop.Step();
        return (result, Main.Transform.Require("GiftWnd").SceneObject.Require<GiftUI>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_gift_video_empties_the_gift_bar_and_gives_an_unowned_skin_if_any(bool allOwned)
    {
        // Owning each skin of the table leaves none to win, which leads to the other outcome: the
        // bar is still emptied, but the bag stays as it was.
        if (allOwned) Player.skinBag = Data.SkinRows().Select(s => s.ID).ToList();
        // A copy is needed here, since the bag may be changed in place when the skin is granted
        // and would then match itself.
        var bagBefore = Player.skinBag.ToList();
        var (result, gift) = FullBar();
        Assert.Equal(100, Player.giftProgress);

        Click(gift, "btn_get");
        WatchVideo();

        Assert.Equal(0, Player.giftProgress);
        Assert.Equal(0f, result.mask.RectTransform.Size.Y, 3);
        Assert.False(Part(gift, "btn_get").ActiveSelf);
        Assert.True(Part(gift, "btn_back").ActiveSelf);
        Assert.False(Part(gift, "btn_close").ActiveSelf);
        // What is in the bag now but was not before; Assert.Single below then demands exactly one
        // new skin.
        var won = Player.skinBag.Except(bagBefore).ToList();
        if (allOwned)
        {
            Assert.Empty(won);
            Assert.True(Part(gift, "gift").ActiveSelf);
            Assert.False(Part(gift, "icon").ActiveSelf);
        }
        else
        {
            var skin = Data.getSkinInfoById(Assert.Single(won));
            Assert.NotNull(skin);
            Assert.Contains(skin.Type, new[] { 1, 2 });
            Assert.False(Part(gift, "gift").ActiveSelf);
            Assert.True(Part(gift, "icon").ActiveSelf);
            // The skin goes into the bag without becoming the current one.
            Assert.NotEqual(skin.ID, Player.currSkinlv1);
        }
        Click(gift, "btn_back");
        EngineLoop.Step();
        Assert.True(gift.IsDestroyed);
    }

    [Fact]
    public void A_gift_video_closed_early_gives_nothing()
    {
        var bagBefore = Player.skinBag.Count;
        var (_, gift) = FullBar();
        Click(gift, "btn_get");
        CloseVideoEarly();
        // The progress stays full and the button stays up, so the player has lost nothing and can
        // try the video again.
        Assert.Equal(100, Player.giftProgress);
        Assert.Equal(bagBefore, Player.skinBag.Count);
        Assert.True(Part(gift, "btn_get").ActiveSelf);
    }
}
