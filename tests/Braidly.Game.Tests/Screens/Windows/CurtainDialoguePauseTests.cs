/*
 * Covers three overlays: the curtain over level loads, the dialogue window and the pause window.
 * The curtain tests follow UiControl's isInitUI flag from the first load onwards, stepping fixed
 * times to pass through the animation. The dialogue is fed lines by hand and advanced by clicks.
 * The pause tests start a game first, open the window through the main screen, and check that
 * leaving it, by resuming or going home, restores the clock and sets the right game status.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;

public class CurtainDialoguePauseTests : WindowTestBase
{
    [Fact]
    public void The_curtain_covers_every_level_load_and_marks_the_first_start_up_once()
    {
        int marks = 0;
        // Adds a mark for each start-up event, so the total after two loads tells whether the
        // second raised it again.
        GameManager.loadHandler += sta => { Assert.Equal(1, sta); marks++; };
        Assert.False(UiControl.Instance.isInitUI);

        for (int load = 1; load <= 2; load++)
        {
            SceneManager.LoadScene("level" + load);
            EngineLoop.Step();
            var curtain = UiControl.Instance.Transform.Find("LoadMcWnd")?.SceneObject;
            Assert.NotNull(curtain);
            Assert.True(curtain.ActiveSelf);
            // As the last sibling the curtain is drawn over everything else on the canvas.
            Assert.Equal(UiControl.Instance.Transform.ChildCount - 1, curtain.Transform.GetSiblingIndex());
            Assert.Equal(LoadMcUI.SwitchState, curtain.Require<Animator>().CurrentState);
            EngineLoop.StepSeconds(0.25f);
            Assert.False(curtain.ActiveSelf);
            // On this path animator stays null and the shared controller has no events; endPlay,
            // called in the next test, is what fills both.
            Assert.Null(curtain.Require<LoadMcUI>().animator);
            Assert.Empty(Assert.IsType<AnimatorController>(Resources.Load<AnimatorController>(LoadMcUI.ControllerPath)).Events);
        }
        Assert.True(UiControl.Instance.isInitUI);
        Assert.Equal(1, marks);
        // The message is logged on both loads although the start-up event is raised only on the
        // first.
        Assert.Equal(2, CountLogged("初始化事件"));
    }

    [Fact]
    public void The_animation_event_shows_the_black_cover_and_replays_the_mask_until_the_first_run_is_marked()
    {
        var ui = UiWindow.Open(LoadMcUI.TemplatePath, UiControl.Instance.Transform).Required().Require<LoadMcUI>();
        // Sets animator and adds the EndEvent call to its controller, which the steps below wait
        // for.
        ui.endPlay();
        Assert.NotNull(ui.animator);
        Assert.NotNull(ui.animator.Controller);
        Assert.Single(ui.animator.Controller.Events, e => e.Function == nameof(LoadMcUI.EndEvent));
        // Starts late in the state, so that the end event is reached within the next 0.1 seconds.
        ui.animator.Play(LoadMcUI.SwitchState, 0.8f);
        EngineLoop.StepSeconds(0.1f);
        Assert.True(Logged("播放完了"));
        Assert.True(Part(ui, "black").ActiveSelf);
        // The black cover goes away first, and only after a further quarter second is the first
        // run marked and the curtain hidden.
        EngineLoop.StepSeconds(0.8f);
        Assert.False(Part(ui, "black").ActiveSelf);
        EngineLoop.StepSeconds(0.25f);
        Assert.True(UiControl.Instance.isInitUI);
        Assert.False(ui.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The orders run 1, 2, 4. The missing 3 ends the dialogue after the second line, so the third
    /// text must never appear.
    /// </summary>
    private static readonly List<DialogueVo> DialogueLines = new()
    {
        new() { ID = 1, Order = 1, Char = "char1", Name = "Ada", Txt = "Can you free the red rope?" },
        new() { ID = 2, Order = 2, Char = "char2", Name = "Bo", Txt = "Watch me!" },
        new() { ID = 3, Order = 4, Char = "char1", Name = "Ada", Txt = "never reached" },
    };

    [Fact]
    public void A_dialogue_shows_line_by_line_on_clicks_and_ends_at_a_gap_in_the_orders()
    {
        var ui = Open<DialogueUI>("Prefab/UI/DialogueWnd");
        ui.initCurrData(DialogueLines);
        var first = Part(ui, "char1").Require<DialogueChar>();
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal("Can you free the red rope?", first.talkTxt.Required().Content);
        Assert.Equal("Ada", first.nmTxt.Required().Content);
        Assert.False(Part(ui, "char2").ActiveSelf);

        Click(ui, "bg");
        var second = Part(ui, "char2").Require<DialogueChar>();
        Assert.Equal("Watch me!", second.talkTxt.Required().Content);
        // The character who has finished speaking stays on screen, dimmed and without a bubble,
        // while the new speaker is fully opaque.
        Assert.Equal(DialogueChar.DimAlpha, first.charImg.Required().Color.A, 5);
        Assert.False(first.bubble.Required().ActiveSelf);
        Assert.Equal(1f, second.charImg.Required().Color.A);

        bool before = second.arrow.Required().ActiveSelf;
        // The arrow blinks, so its state is compared with the one before the wait and not with a
        // fixed value.
        EngineLoop.StepSeconds(0.31f);
        Assert.NotEqual(before, second.arrow.Required().ActiveSelf);

        // This click looks for order 3, finds none and closes the window; the frame after it lets
        // the destruction take effect.
        Click(ui, "bg");
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.Null(ui.currArr);
        Assert.False(Game.isShowSet);
    }

    [Fact]
    public void The_pause_window_shows_the_flags_switches_them_and_holds_the_clock_until_closed()
    {
        // Set before the window opens, because the switches take their first state from the flags.
        // The tbar marks are the off faces, so tbar2 is active while tog2 is off.
        GameManager.meffectAble = false;
        Main.startGame();
        Main.showPauseUI();
        EngineLoop.Step();
        var ui = Main.Transform.Require("PauseWnd").SceneObject.Require<PauseUI>();
        Assert.False(ui.tog2.Required().IsOn);
        Assert.True(ui.tbar2.Required().ActiveSelf);
        Assert.True(ui.tog3.Required().IsOn);
        Assert.Equal(0f, Time.TimeScale);
        int resumes = 0;
        // Added only after the window is open, so it counts the resume from this closing alone.
        GameManager.resumeGameHandler += () => resumes++;

        Click(ui.tog3.Required().SceneObject);
        Assert.False(GameManager.shakeAble);
        Assert.True(ui.tbar3.Required().ActiveSelf);
        Click(ui.tog2.Required().SceneObject);
        Assert.True(GameManager.meffectAble);
        Assert.False(ui.tbar2.Required().ActiveSelf);
        Click(ui.tog4.Required().SceneObject);
        Assert.True(ui.tbar4.Required().ActiveSelf);

        Click(ui, "btn_resume");
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.Equal(1, resumes);
        // Closing must bring the time scale back from 0 to 1, or the level would stay frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, Game.slowTime);
        Assert.False(Game.isShowSet);
        Assert.Equal(GameStatus.START, Game.currStatus);
    }

    [Fact]
    public void The_music_switch_shows_its_off_face_with_the_knob_when_pressed_and_its_on_face_again()
    {
        Main.startGame();
        Main.showPauseUI();
        EngineLoop.Step();
        var ui = Main.Transform.Require("PauseWnd").SceneObject.Require<PauseUI>();
        Assert.False(ui.tbar1.Required().ActiveSelf);

        Click(ui.tog1.Required().SceneObject);
        EngineLoop.Step();
        Assert.False(ui.tog1.Required().IsOn);
        // Checks the whole chain of parents, since a mark that is active under a hidden parent
        // would not be seen.
        Assert.True(ui.tbar1.Required().ActiveInHierarchy, "the off mark shows");
        Assert.True(ui.tbar1.Required().Transform.Require("knob").SceneObject.ActiveInHierarchy, "the knob shows at the off end");

        Click(ui.tog1.Required().SceneObject);
        EngineLoop.Step();
        Assert.True(ui.tog1.Required().IsOn);
        Assert.False(ui.tbar1.Required().ActiveSelf);
        // The switch's own graphic acts as the knob at the on end, while the off face has a
        // separate one, so each side is checked on its own object.
        Assert.True(ui.tog1.Required().Graphic?.IsActiveAndEnabled, "the knob shows at the on end");
    }

    [Fact]
    public void Leaving_from_the_pause_window_reloads_the_level_on_the_home_face()
    {
        Main.startGame();
        Main.showPauseUI();
        EngineLoop.Step();
        var ui = Main.Transform.Require("PauseWnd").SceneObject.Require<PauseUI>();
        Click(ui, "btn_home");
        EngineLoop.Step();
        Assert.True(ui.IsDestroyed);
        Assert.Equal(1f, Time.TimeScale);
        // Going home ends on INIT with the start button showing, unlike resuming, which goes back
        // to START.
        Assert.Equal(GameStatus.INIT, Game.currStatus);
        Assert.Equal(Data.RequireLevel(-1).Scene, Game.currScene);
        Assert.True(Shown(Main.startBtn));
    }
}
