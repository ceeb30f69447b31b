/*
 * Checks what the window after a won level pays, saves and shows. Win sets the level, the recorded
 * gift progress and an empty purse, then opens the window through the main screen. The tests step
 * the engine until the buttons or the gift bar have come in, press a button or watch the bar, and
 * compare player data, the active scene and the save on disk. The window object is hidden after
 * use and shown again for the next level, so its state must be renewed at each showing.
 */
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;

public class ResultWindowTests : WindowTestBase
{
    /// <summary>Opens the result window through the main screen for a won <paramref name="level"/>.</summary>
    private WinResultUI Win(int level, int giftProgress = 0)
    {
        Player.currLevel = level;
        Player.giftProgress = giftProgress;
        // With the purse at 0, the money after a press equals what the window paid.
        Player.money = 0;
        Main.showResultWinUI();
        EngineLoop.Step();
        return Main.resultUI.Required().Require<WinResultUI>();
    }

    private static float MaskHeight(WinResultUI ui) => ui.mask.RectTransform.Size.Y;

    /// <summary>
    /// Buttons in the order pressed, then the coins expected. A press marked ":closed" has its
    /// video closed early. The second row pays 3 x 50 = 150 and the later normal press adds
    /// nothing; the last row gets nothing from the video, so the normal press still pays 50.
    /// </summary>
    public static TheoryData<string[], int> Presses => new()
    {
        { new[] { "normalbtn", "normalbtn" }, 50 },
        { new[] { "doublebtn", "normalbtn" }, 150 },
        { new[] { "normalbtn", "doublebtn" }, 50 },
        { new[] { "doublebtn:closed", "normalbtn" }, 50 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_coins_of_a_level_are_paid_once_and_three_times_for_a_watched_video(string[] presses, int coins)
    {
        var ui = Win(1);
        EngineLoop.StepSeconds(2.8f); // both buttons are up
        Assert.Equal("50", TextOf(ui.moneytxt.SceneObject));
        Assert.Equal("150", TextOf(ui.maxmoneytxt.SceneObject));
        foreach (var press in presses)
        {
            var name = press.Split(':')[0];
            Click(ui, name);
            // A video is up only if the coins have not been taken yet. In the third row the normal
            // press has already set isGet, so there is no video to watch or close.
            if (name == "doublebtn" && ui.isGet == false)
            {
                if (press.EndsWith(":closed")) CloseVideoEarly();
                else WatchVideo();
            }
        }
        Assert.Equal(coins, Player.money);
    }

    [Fact]
    public void The_arriving_coin_saves_advances_the_level_loads_it_and_brings_back_the_home_face()
    {
        // A value other than 0 is needed to see that opening the window clears it.
        Data.ReviveTimes = 2;
        var ui = Win(1);
        Assert.Equal(0, Data.ReviveTimes);
        EngineLoop.StepSeconds(2.8f);
        int starts = 0;
        GameManager.startHandler += () => starts++;
        Click(ui, "normalbtn");
        Assert.Single(ui.normalbtn.SelfAndDescendants(), o => o.Name == "ActMoney");
        // Long enough for the flying coin to arrive; the save, the level change and the hiding of
        // the window are checked only after that.
        EngineLoop.StepSeconds(1.8f);

        Assert.Equal(2, Player.currLevel);
        Assert.Equal(1, starts);
        Assert.Equal("level2", SceneManager.ActiveSceneName);
        Assert.False(ui.SceneObject.ActiveSelf);
        Assert.Null(ui.currSceneVo);
        Assert.DoesNotContain(ui.normalbtn.SelfAndDescendants(), o => o.Name == "ActMoney");
        Assert.False(Game.isShowSet);
        Assert.True(Shown(Main.startBtn));
        // Reads the file itself, so the test proves that the new level and money reached the disk
        // and not just the player object in memory.
        using (var f = File.OpenRead(Path.Combine(DataDir, DataControl.SaveFileName)))
        {
            var saved = PlayerSaveFormat.Read(f);
            Assert.Equal(2, saved.currLevel);
            Assert.Equal(50, saved.money);
        }

        // shown again for the next level, it prepares itself afresh
        Main.showResultWinUI();
        EngineLoop.StepSeconds(0.7f);
        Assert.Equal(2, ui.currSceneVo?.Level);
        Assert.False(ui.isGet);
    }

    [Fact]
    public void The_last_level_of_the_table_is_replayed()
    {
        // The row count serves as the last level's number, which holds as long as levels are
        // numbered from 1 without gaps.
        int last = Data.SceneRows().Count;
        var ui = Win(last);
        EngineLoop.StepSeconds(2.8f);
        Click(ui, "normalbtn");
        EngineLoop.StepSeconds(1.8f);
        Assert.Equal(last, Player.currLevel);
        Assert.Equal(Data.RequireLevel(last).Scene, SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// In these rows the mask height is 20 + 2.7 x progress: 40 gives 128, 60 gives 182, 80 gives
    /// 236 and 100 gives 290.
    /// </summary>
    [Theory]
    [InlineData(3, 40, 128f, 182f, false)] // a row of 60 after a record of 40
    [InlineData(5, 80, 236f, 290f, true)] // a row of 100 fills the bar and opens the gift
    public void The_gift_bar_grows_from_the_record_to_the_row_and_a_full_bar_opens_the_gift(int level, int before, float from, float to, bool gift)
    {
        var ui = Win(level, before);
        // The start height is read as soon as the mask appears, before the growth has moved it.
        Assert.True(EngineLoop.StepUntil(() => ui.mask.SceneObject.ActiveSelf, 1f));
        Assert.Equal(from, MaskHeight(ui), 3);
        EngineLoop.StepSeconds(0.45f);
        // The player's progress already holds the final value while the bar is still partway, so
        // closing the window mid-animation does not depend on the drawing.
        Assert.Equal(Data.RequireLevel(level).GiftProgress, Player.giftProgress);
        Assert.InRange(MaskHeight(ui), from + 1, to - 1);
        EngineLoop.StepSeconds(1.2f);
        Assert.Equal(to, MaskHeight(ui), 3);
        Assert.False(ui.isShowPross);
        // A full bar resets its running value to 0 for the next round, although the mask is still
        // drawn at its full 290 and the text still says 100%.
        Assert.Equal(gift ? 0f : to, ui.currPros, 3);
        Assert.Equal(gift, Main.Transform.Find("GiftWnd") != null);
        Assert.Equal(Data.RequireLevel(level).GiftProgress + "%", TextOf(ui.progresstxt.SceneObject));
    }
}
