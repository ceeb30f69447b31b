/*
 * Exercises the settings window: its two switches, version foot, language list and the buttons
 * that leave the level or open other windows. Settings opens it through the main screen, steps the
 * engine once and returns its component. The flags, rating values, version and language live
 * outside the window, so tests set them before opening it and read them back after a press.
 * Language changes are also followed into the main screen and the stored preference, including
 * what a newly created main screen picks up.
 */
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;

public class SettingWindowTests : WindowTestBase
{
    private SettingUI Settings()
    {
        Main.showSettingUI();
        EngineLoop.Step();
        return Main.Transform.Require("SettingWnd").SceneObject.Require<SettingUI>();
    }

    /// <summary>
    /// The knob's position inside its switch, which is what the window's openPos and closePos are
    /// compared with.
    /// </summary>
    private static float KnobX(SceneObject sw) => Child(sw, "btn").Transform.LocalPosition.X;

    /// <summary>
    /// The number beside each switch name selects the matching flag in Flag: 0 for musicObj, 1 for
    /// vibrateObj.
    /// </summary>
    public static TheoryData<string, int> Switches => new() { { "musicObj", 0 }, { "vibrateObj", 1 } };

    private static bool Flag(int which) => which == 0 ? GameManager.meffectAble : GameManager.shakeAble;

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_flips_its_flag_shows_the_off_mark_and_slides_its_knob(string name, int which)
    {
        var ui = Settings();
        var sw = Part(ui, name);
        // The test relies on both flags being on at the start; otherwise the first press would
        // turn the switch on and the checks below would be reversed.
        Assert.True(Flag(which));
        Assert.Equal(ui.openPos, KnobX(sw), 3);

        Click(sw);
        // Gives the knob time to finish its slide; read straight after the press, it would still
        // be on its way.
        EngineLoop.StepSeconds(0.35f);
        Assert.False(Flag(which));
        Assert.True(Child(sw, "close").ActiveSelf);
        Assert.Equal(ui.closePos, KnobX(sw), 3);

        Click(sw);
        EngineLoop.StepSeconds(0.35f);
        Assert.True(Flag(which));
        Assert.False(Child(sw, "close").ActiveSelf);
        Assert.Equal(ui.openPos, KnobX(sw), 3);
    }

    [Fact]
    public void Opened_with_both_flags_off_it_shows_both_switches_off()
    {
        // Set before the window opens, since this is about the state it takes over at opening and
        // not about a press.
        GameManager.meffectAble = false;
        GameManager.shakeAble = false;
        var ui = Settings();
        EngineLoop.StepSeconds(0.35f);
        Assert.True(ui.inited);
        foreach (var sw in new[] { ui.musicObj, ui.vibrateObj })
        {
            Assert.True(Child(sw, "close").ActiveSelf);
            Assert.Equal(ui.closePos, KnobX(sw.Required()), 3);
        }
    }

    [Fact]
    public void Its_foot_shows_the_version_and_the_build_in_the_language_of_the_window()
    {
        try
        {
            // The version is static and outlives the test, so the finally block puts it and the
            // language back even when an assertion fails.
            AppVersion.Set("1.4.2", 153);
            var ui = Settings();
            Assert.Equal(("Version 1.4.2", "build 153"), (ui.versionName.Required().Content, ui.versionCode.Required().Content));
            Braidly.Engine.Localization.Localizer.SetLanguage("ChineseSimplified");
            // The same window is read again without reopening, so both lines must follow the
            // language change while it is open.
            Assert.Equal(("版本 1.4.2", "构建 153"), (ui.versionName.Required().Content, ui.versionCode.Required().Content));
            ui.close();
            EngineLoop.Step();

            AppVersion.Set("v2.0-rc1", 0); // no build number known: only the version
            ui = Settings();
            // The version text is shown unaltered after the word for version, here still in
            // Chinese because the language has not been changed back.
            Assert.Equal("版本 v2.0-rc1", ui.versionName.Required().Content);
            Assert.False(ui.versionCode.Required().SceneObject.ActiveSelf);
        }
        finally
        {
            AppVersion.Set(AppVersion.Unknown, 0);
            Braidly.Engine.Localization.Localizer.SetLanguage(Braidly.Engine.Localization.Localizer.DefaultLanguage);
        }
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    public void The_rating_button_shows_only_with_the_switch_on_before_the_player_rated(int fiveStars, int rated, bool shown)
    {
        SwMgr.Ins.fiveStars = fiveStars;
        BonusMgr.Ins.IsFiveStar = rated;
        Assert.Equal(shown, Settings().fiveStarBtn.Required().ActiveSelf);
    }

    [Fact]
    public void The_leave_button_shows_only_while_a_level_is_played_and_leaving_reloads_the_level_on_the_home_face()
    {
        Assert.False(Settings().quitBtn.Required().ActiveSelf);
        // The first window is closed and gone before another opens, so the lookup by name in
        // Settings can only find the new one.
        Part(Main, "SettingWnd").Require<SettingUI>().close();
        EngineLoop.Step();
        Assert.False(Game.isShowSet);

        Main.startGame();
        var ui = Settings();
        Assert.True(ui.quitBtn.Required().ActiveSelf);
        int starts = 0, inits = 0;
        // Both counters are attached after the level has started, so they see just what the leave
        // button causes.
        GameManager.startHandler += () => starts++;
        GameManager.handler += () => inits++;
        Click(ui.quitBtn.Required());
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.Equal(1, starts);
        // A lower bound, since the exact number of these calls is not what matters here.
        Assert.True(inits >= 2); // its own and the one of the level's initialisation
        Assert.False(Game.isShowSet);
        Assert.Equal(GameStatus.INIT, Game.currStatus);
        Assert.Equal(Data.RequireLevel(-1).Scene, SceneManager.ActiveSceneName);
        Assert.True(Shown(Main.startBtn));
    }

    /// <summary>Opens the language drop-down and taps its entry <paramref name="index"/> (0 中文, 1 English).</summary>
    private static void ChooseLanguage(SettingUI ui, int index)
    {
        Click(Part(ui, "Dropdown"));
        // The list is looked up by name only after a step, once the tap has had time to open it.
        EngineLoop.Step();
        var entry = SceneLookups.Named("Dropdown List").Transform.FindDeep("Item " + index);
        Assert.NotNull(entry);
        Click(entry.SceneObject);
        EngineLoop.Step();
    }

    [Fact]
    public void Choosing_a_language_switches_every_open_screen_and_is_kept_for_the_next_start()
    {
        var ui = Settings();
        // The text components are fetched once and kept, so the later checks prove that the same
        // objects change in place, in the window and on the main screen behind it.
        var title = Part(ui, "title").Require<Braidly.Engine.UI.Text>();
        var start = Child(Main.startBtn, "label").Require<Braidly.Engine.UI.Text>();
        Assert.Equal(("Settings", "Tap to play"), (title.Content, start.Content));

        ChooseLanguage(ui, 0);
        Assert.Equal(GameLanguage.Chinese, Braidly.Engine.Localization.Localizer.Language);
        Assert.Equal(("设置", "点击开始"), (title.Content, start.Content));
        // The chapter line contains the level number, so it is compared with the format filled in
        // again in the new language.
        Assert.Equal(Main.currLvTxt.Required().Content, Braidly.Engine.Localization.Localizer.Format("MainWnd.chapter", Player.currLevel));
        Assert.Equal("中文", Part(ui, "Dropdown").Transform.Require("Label").SceneObject.Require<Braidly.Engine.UI.Text>().Content);
        Assert.Equal(GameLanguage.Chinese, Preferences.GetString(GameLanguage.PreferenceKey));

        ChooseLanguage(ui, 1);
        Assert.Equal(("Settings", "Tap to play"), (title.Content, start.Content));
        Assert.Equal("English", Preferences.GetString(GameLanguage.PreferenceKey));
    }

    [Theory]
    [InlineData(null, "English")]
    [InlineData("ChineseSimplified", "ChineseSimplified")]
    [InlineData("Klingon", "English")]
    public void The_main_screen_starts_in_the_stored_language_and_in_english_without_one(string stored, string expected)
    {
        // A fresh main screen reads the preference as it is created.
        SceneObject.Destroy(Main.SceneObject);
        // Lets the destruction finish, so the old main screen is gone before a new one is created.
        EngineLoop.Step();
        if (stored != null) Preferences.SetString(GameLanguage.PreferenceKey, stored);
        // Where possible the language in force is first set to a different one than expected:
        // Chinese when nothing is stored, English when Chinese is. The result then has to come
        // from the start of the main screen.
        Braidly.Engine.Localization.Localizer.SetLanguage(stored == null ? GameLanguage.Chinese : "English");
        // The old reference is cleared so that the check further down sees a main screen made by
        // init and not the destroyed one.
        UiControl.Instance.mainui = null;
        UiControl.Instance.init();
        EngineLoop.Step();
        var main = UiControl.Instance.mainui;
        Assert.NotNull(main);
        Assert.Equal(expected, Braidly.Engine.Localization.Localizer.Language);
        Assert.Equal(expected == "English" ? "Tap to play" : "点击开始", Child(main.startBtn, "label").Require<Braidly.Engine.UI.Text>().Content);
    }

    [Theory]
    [InlineData("btn_guide", "GuideWnd")]
    [InlineData("fiveStarBtn", "FiveStarWnd")]
    public void The_guide_and_rating_buttons_close_the_settings_and_open_their_window(string button, string window)
    {
        // With these two values the rating button is shown, so the row that presses it has
        // something to press.
        SwMgr.Ins.fiveStars = 1;
        BonusMgr.Ins.IsFiveStar = 0;
        var ui = Settings();
        Click(ui, button);
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.NotNull(Main.Transform.Find(window));
        // The flag stays set although the settings are gone, because the newly opened window now
        // holds it.
        Assert.True(Game.isShowSet);
    }
}
