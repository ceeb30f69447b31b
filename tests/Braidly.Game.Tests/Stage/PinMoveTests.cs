/*
 * Checks how the stage turns taps, direct clicks and drags into pin moves: lift, travel, lowering,
 * the step count and the one click kept for later. Each test builds a row level with two ropes and
 * four bottoms, then sends input through the screen or straight to pinClickHandler. A move spans
 * many frames, so the engine is stepped until the stage rests before the result is read from
 * currUpPin, moved, currStep, the kept click and the pins and bottoms themselves.
 */
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

public class PinMoveTests : StageTestBase
{
    /// <summary>Two ropes in the first two of four bottoms in a row, on a step level with 5 steps, already started.</summary>
    private GameStage StartedRowLevel()
    {
        // A spacing of 0.1 lies under the 0.203 release gap of a two-rope level, so the check
        // window after a move frees neither rope and both pins stay available to the rest of the
        // test.
        var stage = StartRowFixture(2, 4, requireType: 1, value: 5, anchorSpacing: 0.1f); // anchors this close keep the ropes touching
        // Starting through the UI takes the place of the opening tap, so a test's first tap
        // already acts on a pin or a bottom.
        UiControl.Instance.mainui.Required().startGame();
        return stage;
    }

    [Fact]
    public void TapLiftsThePin_TapOnAFreeBottomMovesAndLowersIt_AndOnlyAMoveElsewhereUsesAStep()
    {
        var stage = StartedRowLevel();
        var pin = stage.RequirePin("pin1");
        var home = pin.Transform.Position;

        TapPin("pin1");
        WaitForRest();
        Assert.True(pin.Require<Pin>().isUp);
        Assert.Equal(home.Y + stage.upInv, pin.Transform.Position.Y, 4);
        Assert.False(Bottom("pina").Require<PinBottom>().isCover, "a lifted pin's bottom is free");

        TapBottom("pina"); // back into its own bottom
        // moved is also false while a pin is merely held in the air, so currUpPin must be null as
        // well before the pin counts as standing.
        Assert.True(EngineLoop.StepUntil(() => stage.currUpPin == null && !stage.moved, 3));
        // A step is charged by where the pin ends, not by the lift: the budget stays at 5 here and
        // drops to 4 only with the move to pind below.
        Assert.Equal(5, stage.currStep);
        Assert.True(Bottom("pina").Require<PinBottom>().isCover);

        TapBottom("pinb"); // a covered bottom with no pin held lifts the pin standing in it
        WaitForRest();
        Assert.Same(stage.getPinByName("pin2"), stage.currUpPin);
        TapPin("pin2"); // the lifted pin itself: lowered into the nearest free bottom, its own
        Assert.True(EngineLoop.StepUntil(() => stage.currUpPin == null && !stage.moved, 3));
        Assert.Equal(5, stage.currStep);

        EngineLoop.Step(30);
        Assert.Equal(home.X, pin.Transform.Position.X, 4); // a lifted pin stays where it is until dragged or moved
        // Taken before the lifting tap, so the measured time covers the lift, the travel and the
        // lowering.
        double started = Time.Elapsed;
        MoveByTaps("pin1", "pind");
        Assert.Equal(4, stage.currStep);
        Assert.Equal("4", UiControl.Instance.mainui.Required().sumCont.Required().Transform.Require("snum").SceneObject.Require<Braidly.Engine.UI.Text>().Content);
        Assert.Equal("pind", pin.Require<Pin>().currBottom);
        Assert.Equal(Bottom("pind").Transform.Position, pin.Transform.Position);
        Assert.False(Bottom("pina").Require<PinBottom>().isCover);
        Assert.True(stage.startCheck, "a completed move opens a check window");
        // lift 0.15 s, travel max(dist, 0.8) × 0.23 s, lowering 0.15 s, plus the taps' frames
        float dist = Vector3.Distance(home + new Vector3(0, 0.2f, 0), Bottom("pind").Transform.Position);
        // The 0.3 is the lift plus the lowering. The 0.8 floor is left out, so the formula fits a
        // travel of at least 0.8; a dist of 1 would allow 0.53 to 0.73 s.
        Assert.InRange(Time.Elapsed - started, 0.3 + dist * 0.23, 0.3 + dist * 0.23 + 0.2);
    }

    [Fact]
    public void ATapOnAPinModelOrABottom_ReachesTheStageWithThatPinOrBottom_AndATapKeptDuringAMoveKeepsItsObject()
    {
        var stage = StartedRowLevel();
        var taps = new List<PinTarget>();
        void Heard(PinTarget target) => taps.Add(target);
        // The delegate is reached through the type, not the stage, so a handler left on it would
        // go on hearing taps after this test; the finally block removes it even when an assertion
        // throws.
        GameManager.pinClickDlg += Heard;
        try
        {
            TapPin("pin2");
            Assert.Same(stage.RequirePin("pin2").GetComponent<Pin>(), Assert.Single(taps));
            TapBottom("pinc"); // during the lift: kept, with its bottom
            Assert.Same(Bottom("pinc").GetComponent<PinBottom>(), taps[^1]);
            Assert.Same(taps[^1], stage.nextClick);
            Assert.Equal(("pinc", GameStage.BottomClick), (stage.nextClickName, stage.nextClickType));
            // No further input is sent: the kept click alone must carry pin2 from its lift on to
            // pinc.
            Assert.True(EngineLoop.StepUntil(() => !stage.moved && stage.currUpPin == null, 5));
            Assert.Equal("pinc", stage.RequirePin("pin2").Require<Pin>().currBottom);
            Assert.Null(stage.nextClick);
        }
        finally
        {
            GameManager.pinClickDlg -= Heard;
        }
    }

    [Fact]
    public void TapOnAnEmptyBottomWithNoPinHeld_DoesNothing_AndTapOnACoveredBottomWhileHolding_IsIgnored()
    {
        var stage = StartedRowLevel();
        TapBottom("pinc");
        Assert.Null(stage.currUpPin);
        TapPin("pin1");
        WaitForRest();
        TapBottom("pinb");
        // Half a second at 60 frames a second, well past the 0.15 s lowering, so a wrongly
        // accepted tap would show in the assertions below.
        EngineLoop.Step(30);
        Assert.True(stage.RequirePin("pin1").Require<Pin>().isUp);
        Assert.Equal("pinb", stage.RequirePin("pin2").Require<Pin>().currBottom);
    }

    [Fact]
    public void ATapOnAnotherPinWhileOneIsHeld_IsIgnored_AndAClickDuringTheTravelIsReplayedWhenThePinStands()
    {
        var stage = StartedRowLevel();
        TapPin("pin1");
        WaitForRest();
        stage.pinClickHandler("pin2", GameStage.PinClick);
        EngineLoop.Step(20);
        Assert.Same(stage.getPinByName("pin1"), stage.currUpPin);
        Assert.True(stage.RequirePin("pin1").Require<Pin>().isUp);
        Assert.False(stage.RequirePin("pin2").Require<Pin>().isUp);

        stage.pinClickHandler("pind", GameStage.BottomClick);
        // Three frames are about 0.05 s, while even the shortest travel lasts 0.8 × 0.23 = 0.184
        // s, so the next click surely falls within the travel.
        EngineLoop.Step(3); // travelling
        stage.pinClickHandler("pin2", GameStage.PinClick);
        // The assertions below need pin2 already up when this wait ends, so the replay has to
        // follow the landing without a frame in which moved reads false.
        Assert.True(EngineLoop.StepUntil(() => stage.RequirePin("pin1").Require<Pin>().currBottom == "pind" && !stage.moved, 3));
        Assert.Same(stage.getPinByName("pin2"), stage.currUpPin);
        Assert.True(stage.RequirePin("pin2").Require<Pin>().isUp, "the click made during the travel was not replayed");
    }

    [Fact]
    public void OnALevelWithoutBudget_MovesCountNoStep_AndNeverFail()
    {
        var stage = StartRowFixture(2, 4, anchorSpacing: 0.1f);
        UiControl.Instance.mainui.Required().startGame();
        MoveByTaps("pin1", "pind");
        MoveByTaps("pin2", "pinc");
        // Leaves time for a fail screen to open after the second move; the close anchors keep the
        // level from being won meanwhile.
        EngineLoop.StepSeconds(2);
        Assert.Equal(-1, stage.currStep);
        Assert.False(FailScreenOpen);
        Assert.True(stage.gaming);
    }

    [Fact]
    public void ADragReleasedOnTheScreen_SendsThePinToTheFreeBottomNearestToIt()
    {
        var stage = StartedRowLevel();
        TapPin("pin1");
        WaitForRest();
        var pin = stage.RequirePin("pin1");
        var from = ScreenPoint(pin, 0.28f);
        // 0.48 is the 0.2 lift plus the 0.28 grab height, which puts the pointer where the grabbed
        // point of the lifted pin would be above pind.
        var overD = ToScreen(Bottom("pind").Transform.Position + new Vector3(0, 0.48f, 0));
        HeadlessInput.Press(from);
        for (int i = 1; i <= 20; i++) HeadlessInput.Move(Vector2.Lerp(from, overD, i / 20f));
        // The pin trails the pointer, so holding still lets it catch up before the release picks
        // the nearest bottom.
        for (int i = 0; i < 60; i++) HeadlessInput.Move(overD);
        HeadlessInput.Release(overD);
        EngineLoop.Step(82);
        Assert.True(EngineLoop.StepUntil(() => stage.currUpPin == null && !stage.moved, 3), "the pin was not set down after the release");
        Assert.Equal("pind", pin.Require<Pin>().currBottom);
        Assert.Equal(4, stage.currStep);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ClicksDuringAMove_AreQueuedOneDeep_AndTheLastIsReplayedWhenTheMoveEnds(int clicks)
    {
        var stage = StartedRowLevel();
        stage.pinClickHandler("pin1", GameStage.PinClick);
        // moved is set within the call itself, so the clicks below count as made during the move
        // without a frame in between.
        Assert.True(stage.moved);
        if (clicks == 2) stage.pinClickHandler("pind", GameStage.BottomClick);
        // With two clicks this overwrites the kept pind, so the pin must end in pinc and the
        // earlier click is lost.
        stage.pinClickHandler("pinc", GameStage.BottomClick);
        Assert.Equal("pinc", stage.nextClickName);
        Assert.True(EngineLoop.StepUntil(() => stage.currUpPin == null && !stage.moved, 5));
        Assert.Equal("pinc", stage.RequirePin("pin1").Require<Pin>().currBottom);
        Assert.Equal(-1, stage.nextClickType);
        Assert.Equal("", stage.nextClickName);
    }

    [Fact]
    public void DragOfALiftedPin_FollowsThePointer_AndLeavingTheScreenSendsItToTheNearestFreeBottom()
    {
        var stage = StartedRowLevel();
        TapPin("pin1");
        WaitForRest();
        var pin = stage.RequirePin("pin1");
        float startX = pin.Transform.Position.X;
        var from = ScreenPoint(pin, 0.28f);
        HeadlessInput.Press(from);
        // Twelve moves of 8 pixels bring the pointer 96 pixels to the left; the next one puts it
        // at x = -20, outside the screen.
        for (int i = 1; i <= 12; i++) HeadlessInput.Move(from + new Vector2(-8 * i, 0));
        HeadlessInput.Move(new Vector2(-20, from.Y));
        EngineLoop.Step(12);
        Assert.True(stage.isMoving);
        Assert.True(pin.Transform.Position.X < startX, "the pin did not follow the drag");
        EngineLoop.Step(1); // the pointer is now left of the screen
        HeadlessInput.Release(from + new Vector2(-800, 0));
        Assert.True(EngineLoop.StepUntil(() => stage.currUpPin == null && !stage.moved, 5));
        // Lifting pin1 freed pina, so its own bottom is a candidate again, while pinb stays
        // covered by pin2.
        Assert.Equal("pina", pin.Require<Pin>().currBottom);
        Assert.False(pin.Require<Pin>().isUp);
    }
}
