/*
 * Exercises the window shown after a lost level: its revive offer, countdown, decline button,
 * restart button and revive video. Lose prepares and starts a level, opens the window through the
 * main screen and steps the engine once, so the tests receive a window that has already run. They
 * then press its parts by name and step the engine to let timers and scene loads happen before
 * checking. Levels are looked up by requirement type in the level table, so no test depends on a
 * fixed level number.
 */
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;


public class FailWindowTests : WindowTestBase
{
    /// <summary>The first level of the table whose budget is of <paramref name="requireType"/> (1: steps, 2: seconds).</summary>
    private int LevelOf(int requireType)
    {
        // Takes the first matching row in table order; the assertion turns a missing type into a
        // readable failure instead of a null dereference on the return line.
        var row = Data.SceneRows().FirstOrDefault(r => r.RequireType == requireType);
        Assert.True(row != null, "the level table has no level of requirement type " + requireType);
        return row.Level;
    }

    private int StepLevel => LevelOf(1);

    private FailUI Lose(int level)
    {
        BonusMgr.Ins.IsFiveStar = 1; // already rated: the home face of an early level would otherwise offer the rating window
        Player.currLevel = level;
        // The level's row must be in place before the level starts and the window opens, because
        // the window words its offer by that level's requirement.
        Game.currSceneVo = Data.getMapVoByLevel(level);
        Main.startGame();
        Main.showFailUI();
        EngineLoop.Step();
        Assert.True(Game.isShowSet);
        return Main.Transform.Require("FailWnd").SceneObject.Require<FailUI>();
    }

    /// <summary>
    /// The restart view needs both sides to hold: the top and restart button are shown, and the
    /// five parts of the revive offer are each inactive. One leftover offer part makes it false.
    /// </summary>
    private static bool RestartView(FailUI ui) =>
        Shown(Part(ui, "bgtop")) && Shown(Part(ui, "btn_rest"))
        && new[] { "circle", "Text", "btn_pay", "btn_close", "title" }.All(n => !Part(ui, n).ActiveSelf);

    [Theory]
    [InlineData(1, "Get +3 moves", "获得+3步数")]
    [InlineData(2, "Get +5 seconds", "获得+5秒")]
    public void The_revive_names_its_bonus_by_the_level_requirement_in_the_language_in_force(int requireType, string english, string chinese)
    {
        var des = Lose(LevelOf(requireType)).des;
        Assert.Equal(english, des.Required().Content);
        Braidly.Engine.Localization.Localizer.SetLanguage(GameLanguage.Chinese);
        Assert.Equal(chinese, des.Required().Content);
    }

    [Fact]
    public void The_countdown_runs_out_on_its_own_into_the_restart_view()
    {
        var ui = Lose(StepLevel);
        // The two steps straddle the end of the countdown: at 2.8 seconds a sliver of the ring is
        // left, and at 3.1 seconds it is empty and the view has changed.
        EngineLoop.StepSeconds(2.8f);
        Assert.False(RestartView(ui));
        Assert.InRange(ui.circleImg.FillAmount, 0.01f, 0.1f);
        EngineLoop.StepSeconds(0.3f);
        Assert.Equal(0f, ui.circleImg.FillAmount);
        Assert.True(RestartView(ui));
    }

    [Fact]
    public void Declining_shows_the_restart_view_at_once_and_restart_reloads_the_level_and_closes()
    {
        int level = StepLevel;
        var ui = Lose(level);
        Click(ui, "btn_close");
        Assert.True(ui.failFlag);
        Assert.True(RestartView(ui));
        int starts = 0;
        // Subscribed after Lose, so the start of the lost level is not counted and the expected 1
        // belongs to the restart button alone.
        GameManager.startHandler += () => starts++;
        Click(ui, "btn_rest");
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.Equal(1, starts);
        Assert.False(Game.isShowSet);
        Assert.Equal(Data.RequireLevel(level).Scene, SceneManager.ActiveSceneName);
        Assert.Equal(GameStatus.INIT, Game.currStatus);
    }

    [Theory]
    [InlineData(1, "3")]
    [InlineData(2, "00:05")]
    public void A_watched_revive_video_renews_the_budget_of_the_same_stage_and_plays_on(int requireType, string counter)
    {
        var stage = IdleStage.Create();
        var ui = Lose(LevelOf(requireType));
        // Set after Lose has started the level, so that the revive acts on this idle stage and its
        // budget can be read directly.
        Game.currGameStage = stage;
        Click(ui, "btn_pay");
        WatchVideo();
        EngineLoop.StepSeconds(1.1f);

        Assert.True(ui.IsDestroyed);
        Assert.Equal(1, Data.ReviveTimes);
        Assert.True(stage.gaming);
        // Only the budget of the level's own type is checked: 3 steps for type 1, or 5 seconds for
        // type 2, which the counter shows as 00:05.
        if (requireType == 1) Assert.Equal(3, stage.currStep);
        else Assert.Equal(5f, stage.currTime);
        Assert.Equal(counter, TextOf(Child(Main.sumCont, "snum")));
        Assert.True(Shown(Main.sumCont));
        Assert.Equal(GameStatus.START, Game.currStatus);
        Assert.False(Game.isShowSet);
        Assert.False(stage.IsDestroyed);
    }

    [Fact]
    public void A_revive_video_closed_early_revives_nothing()
    {
        var ui = Lose(StepLevel);
        Click(ui, "btn_pay");
        CloseVideoEarly();
        Assert.False(ui.IsDestroyed);
        Assert.Equal(0, Data.ReviveTimes);
    }
}
