using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.EndToEnd;

/// <summary>
/// Winning the level a challenge unlocks at offers the challenge once; bought from that offer, played and won, it pays
/// its own reward, keeps its result in the player's list and leads back to the normal level where the player was.
/// </summary>
public class ChallengeUnlockFlowTests : WholeGameTestBase
{
    // Set by WinTheUnlockLevel, which every test here begins with.
    private int level;
    private SceneVo row = null!;
    private StageSpecialVo special = null!;
    private GameStage normalStage = null!;
    private WinResultUI result = null!;

    /// <summary>
    /// Boots at the level the first challenge unlocks at, with that level and the challenge as fixtures and the
    /// challenge's price in coins; wins the level by taps and takes its coins; returns the offer of the challenge.
    /// </summary>
    private SuperUI WinTheUnlockLevel()
    {
        var challenge = ShippedChallenges().OrderBy(c => c.Unlock).First(c => c.Unlock >= 2 && c.Unlock < ShippedLevels().Count);
        level = challenge.Unlock;
        var stage = Boot(level, data =>
        {
            PlaceFixture(row = data.RequireLevel(level));
            PlaceFixture(special = data.getSpecialById(challenge.ID)!);
            data.Player.money = special.CoinRequire; // the level's coins make the price affordable
        });
        Assert.Empty(Player.specialMap);
        Assert.True(row.Reward > 0, "the unlock level pays no coins");

        // The unlock level, won by taps, through the result window.
        TapToStart();
        WinByUntangling();
        var shown = Window<WinResultUI>();
        Assert.True(shown != null, "no result window after the win");
        result = shown;
        Until(() => Shown(result.normalbtn), 4, "the normal button shows");
        Press(result.normalbtn);
        LandCoin();
        normalStage = NextStage(stage);

        // The next level is loaded, the challenge is in the list as new, saved, counted on the badge and offered once.
        Assert.Equal(level + 1, Player.currLevel);
        Assert.Equal(new[] { special.ID, ChallengeRecords.New }, Player.specialMap);
        Assert.Equal(new[] { special.ID, ChallengeRecords.New }, Saved().specialMap);
        Assert.Equal("1", TextOf(Main.challengeBtn.Required().Transform.Require("txt").SceneObject));
        Assert.Equal(1, Windows("CLRWnd"));
        var offer = Window<SuperUI>();
        Assert.NotNull(offer);
        Assert.Same(special, offer.data);
        Assert.Equal(special.CoinRequire.ToString(), offer.payTxt.Required().Content);
        Assert.Equal(special.Reward.ToString(), offer.rewardTxt.Required().Content);
        Assert.Equal(special.CoinRequire + row.Reward, Player.money);

        // The offer holds the level behind it: a tap on its shade leaves the level on the home face.
        Assert.True(Game.isShowSet);
        var shade = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.95f); // the pointer's origin is the bottom left, where the banner is
        Assert.True(EventSystem.RaycastAll(shade)?.Transform.Parent == offer.Transform, "the offer does not cover the screen's top");
        LevelPlayer.Tap(shade);
        Assert.Equal(GameStatus.INIT, Game.currStatus);
        Assert.True(Shown(Main.startBtn));
        Assert.Equal(1, Windows("CLRWnd"));
        return offer;
    }

    [Fact]
    public void The_unlock_level_won_by_taps_offers_its_challenge_once_and_the_challenge_bought_played_and_won_is_recorded_and_paid()
    {
        var offer = WinTheUnlockLevel();
        int money = Player.money;

        // Bought from the offer: the challenge scene loads and runs at once, without the key bar or the skip button.
        Press(Descendant(offer, "btn_accept"));
        Assert.Equal(money - special.CoinRequire, Player.money);
        Assert.Equal(money - special.CoinRequire, Saved().money);
        var challengeStage = NextStage(normalStage);
        Assert.True(Game.isSpecialLevel);
        Assert.Same(special, Game.currSpecialVo);
        Assert.Equal(SpecialFixtureScene, SceneManager.ActiveSceneName);
        Assert.Equal(0, Windows("CLRWnd"));
        Assert.Equal(GameStatus.START, Game.currStatus);
        Assert.False(Game.isShowSet);
        Assert.False(Shown(Main.rewardKey));
        Assert.False(Shown(Main.skipBtn));
        EngineLoop.Step(30);

        // Won by one move of its three: the challenge win window, not the result window.
        int starts = LevelStarts;
        WinByUntangling();
        EngineLoop.Step(); // the window's first frame
        Assert.Equal(level + 1, Player.currLevel);
        Assert.False(Shown(result.SceneObject));
        Assert.Equal(0, Windows("ChestWnd"));
        var win = Window<ClWinUI>();
        Assert.True(win != null, "no challenge win window after the challenge was won");
        Assert.Equal(special.Reward.ToString(), win.rewardTxt.Required().Content);
        Press(Descendant(win, "btn_accept"));
        int record = FixtureSteps - challengeStage.currStep;
        Assert.Equal(1, record);
        Assert.Equal(money - special.CoinRequire + special.Reward, Player.money);
        Assert.Equal(record, Player.GetSpecialRecord(special.ID));
        var saved = Saved();
        Assert.Equal(record, saved.GetSpecialRecord(special.ID));
        Assert.Equal(money - special.CoinRequire + special.Reward, saved.money);

        // The coin lands: back to the normal level the player was on, on the home face; the level did not advance.
        LandCoin();
        var back = NextStage(challengeStage);
        Assert.False(Game.isSpecialLevel);
        Assert.Equal(level + 1, Player.currLevel);
        Assert.Equal(level + 1, Saved().currLevel);
        Assert.Equal(Data.RequireLevel(level + 1).Scene, SceneManager.ActiveSceneName);
        Assert.Equal(Data.RequireLevel(level + 1).RopeNum, back.solver.Actors.Count);
        Assert.Null(Window<ClWinUI>());
        Assert.Equal(0, Windows("CLRWnd"));
        Assert.False(Shown(result.SceneObject));
        Assert.Equal(GameStatus.INIT, Game.currStatus);
        Assert.False(Game.isShowSet);
        Assert.True(Shown(Main.startBtn));
        Assert.True(LevelStarts > starts);

        // The challenge list shows the challenge as won, with its record.
        Main.showChallengeUI();
        EngineLoop.Step(2);
        var item = SceneObject.FindObjectsOfType<ChallengeItem>().Single(i => i.currData == special);
        Assert.True(Shown(item.status.Required().Transform.Require("complete").SceneObject));
        Assert.Equal(Braidly.Engine.Localization.Localizer.Format(ChallengeRecords.recordKey(special), record), TextOf(item.record.Required().Transform.Require("score/number").SceneObject));
        Assert.True(Shown(item.Transform.Require("btn_playagain").SceneObject));
        Assert.False(Shown(item.openBtn));
    }

    [Fact]
    public void The_offer_declined_leaves_the_challenge_new_and_the_next_level_starts_with_a_tap()
    {
        var offer = WinTheUnlockLevel();
        int money = Player.money;
        Press(Descendant(offer, "btn_close"));
        var stage = NextStage(normalStage);
        Assert.Equal(0, Windows("CLRWnd"));
        Assert.False(Game.isSpecialLevel);
        Assert.False(Game.isShowSet);
        Assert.Equal(level + 1, Player.currLevel);
        Assert.Equal(Data.RequireLevel(level + 1).Scene, SceneManager.ActiveSceneName);
        Assert.Equal(money, Player.money);
        Assert.Equal(new[] { special.ID, ChallengeRecords.New }, Saved().specialMap);
        Assert.True(Shown(Main.startBtn));
        TapToStart();
        EngineLoop.Step(5);
        Assert.True(stage.gaming);
    }
}
