/*
 * Drives the main screen through its two faces, home and level, and through the windows it opens.
 * Each test opens the screen with a prepared record, acts by tap, click or direct call, and then
 * reads visibility, texts and the shared GameControl state. Where a window matters, StubWindow is
 * called before the action and returns a list of the instances created, so its count tells how
 * often the window was built. Scene loads and destruction only take effect on an engine step, so
 * such tests call EngineLoop.Step before they look.
 */
using Braidly.Engine;
using Braidly.Engine.Localization;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens;

public class MainScreenTests : ScreenTestBase
{
    private static readonly string[] HomeOnly = { "startBtn", "skinBtn", "pross" };
    private static readonly string[] LevelOnly = { "replayBtn", "keyBand/keyColumn/rewardKey", "pauseBtn" };

    /// <summary>
    /// One check serves both faces: home-only parts must be visible exactly when home is true, and
    /// level-only parts exactly when it is false. The caption must show on either face, so this
    /// helper does not fit a challenge level, which hides it.
    /// </summary>
    private static void AssertFace(MainUI main, bool home)
    {
        foreach (var name in HomeOnly) Assert.True(Shown(Child(main.SceneObject, name)) == home, $"{name} shown: {!home}");
        foreach (var name in LevelOnly) Assert.True(Shown(Child(main.SceneObject, name)) != home, $"{name} shown: {home}");
        Assert.True(Shown(main.currLvTxt.Required().SceneObject));
    }

    [Fact]
    public void Home_face_shows_the_level_caption_coins_and_home_buttons()
    {
        var main = OpenMainScreen(p => { p.currLevel = 4; p.money = 250; });
        Assert.Same(main, MainUI.instance);
        Assert.Equal(SceneManager.SurvivorScene, main.SceneObject.SceneName);
        AssertFace(main, home: true);
        Assert.True(Shown(main.challengeBtn));
        Assert.Equal(Localizer.Format("MainWnd.chapter", 4), main.currLvTxt.Required().Content);
        EngineLoop.StepSeconds(0.7f);
        Assert.Equal("250", main.moneyTxt.Required().Content);
        Assert.False(main.skipBtn.Required().ActiveSelf); // moved off screen and hidden
        Assert.False(Shown(Child(main.skinBtn, "skinnew"))); // 250 coins < skin price 500
        Assert.False(Shown(main.SignBtn));
        Assert.False(Shown(Child(main.challengeBtn, "bg")));

        Localizer.SetLanguage("ChineseSimplified");
        // The caption already on screen changes with the language; the screen is not opened again.
        Assert.Equal("第4关", main.currLvTxt.Required().Content);
    }

    [Fact]
    public void Badges_follow_the_coins_and_the_new_challenges()
    {
        var main = OpenMainScreen(p => { p.money = 500; p.specialMap = new List<int> { 1, -1, 2, 7, 3, -1 }; });
        // 500 coins equal the skin price, and the badge is already shown: the price itself is
        // enough.
        Assert.True(Shown(Child(main.skinBtn, "skinnew")));
        Assert.True(Shown(Child(main.challengeBtn, "bg")));
        // The badge counts the -1 entries of specialMap, of which there are two here; the other
        // values do not count.
        Assert.Equal("2", TextOf(Child(main.challengeBtn, "txt")));
    }

    [Fact]
    public void A_tap_on_the_empty_screen_switches_to_the_level_face_and_the_skip_button_slides_in_later()
    {
        var main = OpenMainScreen();
        HeadlessInput.Tap(new Vector2(540, 900));
        Assert.Equal(GameStatus.START, GameControl.Instance.currStatus);
        AssertFace(main, home: false);
        Assert.True(main.skipBtn.Required().ActiveSelf);
        var far = main.skipBtn.Required().Transform.Position;
        // The button is already active but waits beyond the right edge, so ActiveSelf alone does
        // not tell whether the player can see it.
        Assert.True(far.X > Screen.Width);
        EngineLoop.StepSeconds(MainUI.SkipDelay + MainUI.SkipSlideSeconds + 0.1f);
        Assert.Equal(main.skipPos.Required().Transform.Position.X, main.skipBtn.Required().Transform.Position.X, 1);

        // Despite its name, this call brings back the home face and the INIT status; play itself
        // begins with startGame or a tap.
        GameManager.ToStartGame();
        AssertFace(main, home: true);
        Assert.True(Shown(main.challengeBtn)); // back with the home face, so the challenges stay reachable
        Assert.Equal(GameStatus.INIT, GameControl.Instance.currStatus);
    }

    [Fact]
    public void The_start_button_starts_the_level_like_a_tap()
    {
        var main = OpenMainScreen();
        Click(main.startBtn.Required());
        Assert.Equal(GameStatus.START, GameControl.Instance.currStatus);
        AssertFace(main, home: false);
    }

    [Fact]
    public void A_challenge_level_hides_the_caption_skip_button_and_key_bar()
    {
        var main = OpenMainScreen();
        GameControl.Instance.isSpecialLevel = true;
        // The flag must be set before this call, which applies it to the caption; startGame then
        // leaves the skip button and key bar hidden.
        GameManager.ToInitGame();
        Assert.False(Shown(main.currLvTxt.Required().SceneObject));
        main.startGame();
        Assert.False(main.skipBtn.Required().ActiveSelf);
        Assert.False(main.rewardKey.Required().ActiveSelf);
        Assert.True(main.replayBtn.Required().ActiveSelf);
    }

    /// <summary>
    /// Type 2 is shown as minutes and seconds, so 75 becomes 01:15 and 5 becomes 00:05; type 1 is
    /// shown as the plain number. The type also picks the caption key.
    /// </summary>
    [Theory]
    [InlineData(75, 2, "01:15", "MainWnd.require2")]
    [InlineData(3, 1, "3", "MainWnd.require1")]
    [InlineData(5, 2, "00:05", "MainWnd.require2")]
    [InlineData(600, 2, "10:00", "MainWnd.require2")]
    public void Counter_shows_steps_or_minutes_and_seconds(int num, int type, string shown, string caption)
    {
        var main = OpenMainScreen();
        main.startGame();
        main.updateSpecialTxt(num, type);
        Assert.True(Shown(main.sumCont));
        Assert.Equal(shown, main.snumtxt.Required().Content);
        Assert.Equal(Localizer.Get(caption), TextOf(Child(main.sumCont, "need")));
        GameManager.ToStartGame();
        Assert.False(main.sumCont.ActiveSelf);
    }

    [Fact]
    public void After_several_ropes_came_free_restart_skip_and_settings_do_nothing_until_the_next_level_start()
    {
        var settings = StubWindow(MainUI.SettingWnd);
        var main = OpenMainScreen();
        main.startGame();
        // This call with 2 blocks restart, skip and settings through stopRestart; ToStartGame
        // below lifts the block.
        UiControl.Instance.showSmileEfx(2);
        var scene = SceneManager.ActiveSceneName;

        main.restart();
        // Without this step a scene load queued by restart would still be pending, and the checks
        // below could pass by mistake.
        EngineLoop.Step();
        main.nextLevel();
        main.showSettingUI();
        Click(Child(main.SceneObject, "settingBtn"));
        Assert.Equal(GameStatus.START, GameControl.Instance.currStatus);
        Assert.True(main.replayBtn.Required().ActiveSelf);
        Assert.Empty(settings);
        Assert.False(GameControl.Instance.isShowSet);

        GameManager.ToStartGame();
        Assert.False(main.stopRestart);
        main.showSettingUI();
        Assert.Single(settings);
        Assert.True(GameControl.Instance.isShowSet);
    }

    [Fact]
    public void Restart_reloads_the_level_and_starts_it_again()
    {
        var main = OpenMainScreen(p => p.currLevel = 2);
        main.startGame();
        main.restart();
        // Restart only queues the load; the scene changes and the level starts on the next step.
        // The screen survives because it lives in SurvivorScene, not in the level's scene.
        Assert.True(SceneManager.IsLoadPending);
        EngineLoop.Step();
        Assert.Equal("level2", SceneManager.ActiveSceneName);
        Assert.Equal(GameStatus.START, GameControl.Instance.currStatus);
        AssertFace(main, home: false);
        Assert.False(main.IsDestroyed);
    }

    /// <summary>
    /// Key row 1 needs 3 keys. Exactly 3 and a surplus of 5 both count as full, while 2 does not.
    /// </summary>
    [Theory]
    [InlineData(3, false, MainUI.ChestWnd)]  // full bar on a normal level: the chest
    [InlineData(5, false, MainUI.ChestWnd)]
    [InlineData(2, false, MainUI.ResultWnd)] // bar not full
    public void A_win_opens_the_chest_when_the_key_bar_is_full_on_a_normal_level_and_the_result_otherwise(int keys, bool challenge, string expected)
    {
        var chest = StubWindow(MainUI.ChestWnd);
        var result = StubWindow(MainUI.ResultWnd);
        var main = OpenMainScreen(p => { p.keynum = 1; p.currKeys = keys; }); // key row 1: 3 keys
        GameControl.Instance.isSpecialLevel = challenge;
        main.startGame();
        GameControl.Instance.endGameWin();

        Assert.Equal(expected == MainUI.ChestWnd ? 1 : 0, chest.Count);
        Assert.Equal(expected == MainUI.ResultWnd ? 1 : 0, result.Count);
        // Opening the chest moves the record on from key row 1 to row 2; the result window leaves
        // it alone.
        Assert.Equal(expected == MainUI.ChestWnd ? 2 : 1, Player.keynum);
        Assert.Equal(expected == MainUI.ChestWnd, GameControl.Instance.isShowSet);
        var wnd = (chest.Count > 0 ? chest : result)[0];
        // Whichever window opened must hang under the main screen with no offset at its lower
        // corner.
        Assert.Same(main.Transform, wnd.Transform.Parent);
        Assert.Equal(Vector2.Zero, Braidly.Engine.UI.RectTransform.Of(wnd).OffsetMin);
    }

    [Fact]
    public void A_won_challenge_level_opens_its_own_win_window_even_with_a_full_key_bar()
    {
        var chest = StubWindow(MainUI.ChestWnd);
        var result = StubWindow(MainUI.ResultWnd);
        var challengeWin = StubWindow(MainUI.CLWinWnd);
        var main = OpenMainScreen(p => { p.keynum = 1; p.currKeys = 3; });
        GameControl.Instance.isSpecialLevel = true;
        main.startGame();
        GameControl.Instance.endGameWin();

        Assert.Single(challengeWin);
        Assert.Empty(chest);
        Assert.Empty(result);
        // The chest is passed over, so the full key row stays unspent at row 1.
        Assert.Equal(1, Player.keynum);
    }

    [Fact]
    public void The_result_window_is_created_once_and_shown_again()
    {
        var result = StubWindow(MainUI.ResultWnd);
        var main = OpenMainScreen();
        main.showResultWinUI();
        // A hidden window is shown again, so the count stays at one; only after it is destroyed,
        // and a step has carried that out, does the next call build a second.
        main.resultUI.Required().SetActive(false);
        main.showResultWinUI();
        Assert.Single(result);
        Assert.True(main.resultUI.Required().ActiveSelf);
        SceneObject.Destroy(main.resultUI.Required());
        EngineLoop.Step();
        main.showResultWinUI();
        Assert.Equal(2, result.Count);
    }

    [Fact]
    public void Skin_and_challenge_windows_open_once_and_never_while_a_level_runs()
    {
        var skins = StubWindow(MainUI.SkinWnd);
        var challenges = StubWindow(MainUI.ChallengeWnd);
        // 900 coins would light the new-skin badge, so finding it hidden below shows that opening
        // the window cleared it.
        var main = OpenMainScreen(p => p.money = 900);
        main.showSkinUI();
        main.showSkinUI();
        Assert.Single(skins);
        Assert.False(main.pross.Required().ActiveSelf);
        Assert.False(main.challengeBtn.Required().ActiveSelf);
        Assert.False(Child(main.skinBtn, "skinnew").ActiveSelf);

        // The first window has to go before the next try. Otherwise the open-once rule would
        // refuse the call, and the running level would not be what is tested.
        SceneObject.Destroy(main.skinUI.Required());
        EngineLoop.Step();
        GameControl.Instance.currStatus = GameStatus.START;
        main.showSkinUI();
        main.showChallengeUI();
        Assert.Single(skins);
        Assert.Empty(challenges);

        GameControl.Instance.currStatus = GameStatus.INIT;
        main.showChallengeUI();
        main.showChallengeUI();
        Assert.Single(challenges);
        Assert.False(main.skinBtn.Required().ActiveSelf);

        GameManager.ToStartGame(); // the next home face shows the challenge button again
        Assert.True(main.challengeBtn.Required().ActiveSelf);
    }

    [Fact]
    public void A_window_without_a_template_is_logged_and_does_not_hold_the_level_start()
    {
        var main = OpenMainScreen();
        Resources.Register(MainUI.GuideWnd, new object()); // registered, but no template
        main.showGuideUI();
        // An open window raises isShowSet; if a failed one left it raised, the level could not
        // start.
        Assert.False(GameControl.Instance.isShowSet);
        Assert.True(LoggedContaining(DebugLevel.Error, MainUI.GuideWnd));
    }
}
