/*
 * Steps the game frame by frame to check when free ropes are released and how a level is then won
 * or lost. Lowering a pin opens a window of checks, counted down in totleCheckNum; a check
 * releases the free ropes and tests for the win. Tests with free ropes usually put pin 1 back into
 * its own bottom, which opens the window without changing the layout. Results and KeysAdded
 * collect what the game's events report, while the fail screen is looked up in the scene.
 */
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

public class UntangleCheckTests : StageTestBase
{
    /// <summary>Ropes hanging straight and apart (free from the start) in the first bottoms of a row with one bottom to spare.</summary>
    private GameStage StartFreeRopes(int ropes, int requireType = 0, int value = 0, bool special = false)
    {
        // Anchors and pins are both 0.6 apart, so the ropes hang parallel and stay beyond the 0.45
        // within which they would not count as free.
        var stage = StartRowFixture(ropes, ropes + 1, requireType, value, special);
        // Loading alone does not start play: a time budget, for one, stands still until this call.
        UiControl.Instance.mainui.Required().startGame();
        return stage;
    }

    /// <summary>
    /// The ropes fill bottoms 0 to ropes - 1, so the index equal to the rope count names the spare
    /// one: "pinc" for two ropes.
    /// </summary>
    private static string SpareBottom(int ropes) => BottomName(ropes);

    /// <summary>
    /// Calls the click handler directly, so no raycast is involved. The first click lifts the pin
    /// and the second lowers it, with a wait between them for the tween. It returns in the frame in
    /// which the pin has landed, before the first check of the window has run; callers rely on this
    /// and step one more frame.
    /// </summary>
    private void LowerPin1IntoOwnBottom()
    {
        Stage.pinClickHandler("pin1", GameStage.PinClick);
        WaitForRest();
        Stage.pinClickHandler("pin1", GameStage.PinClick);
        Assert.True(EngineLoop.StepUntil(() => Stage.currUpPin == null && !Stage.moved, 3));
    }

    [Fact]
    public void RopesFreeFromTheStart_AreReleasedInTheFirstCheckAfterTheFirstMove_NotBefore()
    {
        var stage = StartFreeRopes(2);
        // The ropes are free all this time, yet nothing is released, because no move has opened a
        // window.
        EngineLoop.StepSeconds(3);
        Assert.Equal(2, ActivePins);
        LowerPin1IntoOwnBottom();
        Assert.Equal(2, ActivePins);
        EngineLoop.Step(1);
        Assert.Equal(0, ActivePins);
        // One check is used up and nine are left.
        Assert.Equal(9, stage.totleCheckNum);
        Assert.Equal(new[] { "1", "2" }, stage.startCheckNum);
        // A release also uncovers the bottoms in which the pins stood.
        Assert.All(new[] { "pina", "pinb" }, b => Assert.False(Bottom(b).Require<PinBottom>().isCover));
    }

    [Fact]
    public void AReleasedRope_GoesSlack_ComesOffItsPinAfter0point4Seconds_ItsKnotBursts_AndItHides1point3SecondsAfterRelease()
    {
        var stage = StartFreeRopes(2);
        var rope = stage.solver.Actors[0];
        var knot = rope.Transform.RequireParent().Require("dot2");
        EngineLoop.Step(2);
        Assert.Equal(rope.GetParticlePosition(rope.LastActiveParticle), knot.Position); // the knot sits on the rope's end
        float knotSize = knot.LocalScale.X;
        var pin = stage.RequirePin("pin1");
        // Fetched before the release, so that the same attachment can be asked later whether it
        // has been switched off.
        var pinAttachment = rope.Attachments.Single(a => a.Target == pin);

        LowerPin1IntoOwnBottom();
        EngineLoop.Step(1); // the window's first check releases both ropes
        var released = Time.Elapsed;
        Assert.False(rope.DistanceConstraintsEnabled, "the released rope did not go slack");
        Assert.False(pin.ActiveSelf);
        Assert.Contains(stage.Transform.Children.Select(c => c.SceneObject), o => o.Name == "efx_star" && o.ActiveSelf
            && Vector3.Distance(o.Transform.Position, pin.Transform.Position) < 1e-3f && o.GetComponentsInChildren<ParticleEmitter>().Any(e => e.IsPlaying));

        // 0.35 s and then 0.45 s after the release bracket the 0.4 s mark. By the second point the
        // distance constraints are on again and the pin's attachment is off.
        EngineLoop.StepSeconds(0.35f);
        Assert.True(pinAttachment.Enabled, "the rope came off its pin before 0.4 s");
        EngineLoop.StepSeconds(0.1f);
        Assert.True(rope.DistanceConstraintsEnabled);
        Assert.False(pinAttachment.Enabled, "the rope did not come off its pin");
        EngineLoop.StepSeconds(0.3f);
        Assert.True(knot.LocalScale.X > knotSize * 1.2f, "the knot does not swell");
        Assert.True(rope.SceneObject.ActiveSelf);
        Assert.True(EngineLoop.StepUntil(() => !rope.SceneObject.ActiveSelf, 1), "the rope was not hidden");
        // The lower and upper margins allow for the frame length, since the time is only read
        // between frames.
        Assert.InRange(Time.Elapsed - released, 1.3 - 0.02, 1.3 + 0.05);
        Assert.DoesNotContain(rope, stage.solver.Actors);
    }

    [Fact]
    public void NoRopeIsReleasedWhileAPinTweenRuns()
    {
        var stage = StartFreeRopes(2, requireType: 0);
        LowerPin1IntoOwnBottom(); // opens a window whose first check runs in the next frame
        // This click falls between the opening of the window and its first check, so that check
        // meets a running tween and must release nothing.
        stage.pinClickHandler("pin2", GameStage.PinClick); // pin 2 starts rising meanwhile
        Assert.True(stage.moved);
        EngineLoop.Step(1);
        Assert.Equal(2, ActivePins);
        // Only rope 1 goes, because pin 2 is still lifted when the tween ends.
        Assert.True(EngineLoop.StepUntil(() => ActivePins == 1, 2), "rope 1 was not released once the tween ended");
        Assert.True(stage.RequirePin("pin2").ActiveSelf, "the lifted pin was pulled");
    }

    /// <summary>
    /// Two ropes released in one check raise the key event once with 2, not twice with 1. A special
    /// level raises no key event but is won all the same.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2 })]
    [InlineData(true, new int[0])]
    public void TwoRopesFreedByOneMove_AddTwoKeysOnce_OnANormalLevelOnly_AndTheLevelIsWon(bool special, int[] keys)
    {
        var stage = StartFreeRopes(2, special: special);
        LowerPin1IntoOwnBottom();
        EngineLoop.StepSeconds(5); // the whole check window and the win sequence
        Assert.Equal(keys, KeysAdded);
        Assert.True(new[] { 1 }.SequenceEqual(Results), $"status {Game.currStatus}, gaming {stage.gaming}, pins {ActivePins}, log: {string.Join(" | ", Lines.TakeLast(6).Select(l => l.Text))}");
        Assert.Equal(GameStatus.END, Game.currStatus);
        Assert.False(stage.Transform.Require("ropes").SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0, false)] // chest 1 needs 3 keys (its key row): 0 + 2 is short
    [InlineData(1, 1, true)]
    [InlineData(99, 3, false)] // no key row for chest 99: 6 keys (global 1001)
    [InlineData(99, 4, true)]
    public void AtTheWin_TheKeyHookShowsOnlyWhenThePlayerHasTheKeysForTheNextChest(int chest, int keysBefore, bool shown)
    {
        Data.Player.keynum = chest;
        Data.Player.currKeys = keysBefore;
        var keys = UiControl.Instance.mainui.Required().keysBar.Required().SceneObject;
        keys.SetActive(false);
        keys.SetActive(true); // the key bar counts from the record's keys
        var stage = StartFreeRopes(2);
        LowerPin1IntoOwnBottom();
        Assert.True(EngineLoop.StepUntil(() => Results.Count > 0, 5));
        Assert.Equal(keysBefore + 2, Data.Player.currKeys);
        // The two released ropes add two keys before the comparison, and reaching the need exactly
        // is enough: 1 + 2 = 3 shows the hook for chest 1, while 3 + 2 = 5 is short of 6 for chest
        // 99.
        Assert.Equal(shown, stage.Transform.Require("hange1").SceneObject.ActiveSelf);
    }

    [Fact]
    public void FourRopeLevel_FreedInTheFirstCheck_IsWonFromTheFourthCheckOfTheWindow()
    {
        var stage = StartFreeRopes(4);
        LowerPin1IntoOwnBottom();
        EngineLoop.Step(1);
        Assert.Equal(0, ActivePins);
        Assert.Equal(9, stage.totleCheckNum);
        Assert.True(stage.gaming, "won before the fourth check");
        Assert.True(EngineLoop.StepUntil(() => !stage.gaming, 3));
        // The first check leaves 9, and the next three leave 8, 7 and 6, so the win falls in the
        // fourth check although the pins were gone after the first.
        Assert.Equal(6, stage.totleCheckNum);
        Assert.Equal(new[] { 4 }, KeysAdded);
    }

    [Fact]
    public void TheCheckThatClosesAWindow_StillMakesTheWinTest()
    {
        var stage = StartFreeRopes(2);
        LowerPin1IntoOwnBottom();
        stage.totleCheckNum = 1; // the next check is the window's last
        EngineLoop.Step(1);
        Assert.False(stage.startCheck);
        Assert.Equal(0, ActivePins);
        // The release and the win test have to happen in this same check, as no later one follows
        // in the closed window.
        Assert.False(stage.gaming, "the last rope was released in the closing check but the level was not won");
        // The result is reported at the end of the win sequence, some time after gaming turns
        // false.
        EngineLoop.StepSeconds(2.6f);
        Assert.Equal(new[] { 1 }, Results);
    }

    [Fact]
    public void LastStepThatFreesTheLastRope_WinsWithoutAFailScreen()
    {
        var stage = StartFreeRopes(2, requireType: 1, value: 1);
        MoveByTaps("pin2", SpareBottom(2)); // the right rope moves further right: still free
        Assert.Equal(0, stage.currStep);
        // Waits well past the 1.6 s after which running out of steps would open the fail screen.
        EngineLoop.StepSeconds(3);
        Assert.False(FailScreenOpen);
        Assert.Equal(new[] { 1 }, Results);
    }

    [Fact]
    public void OutOfSteps_OpensTheFailScreen1Point6SecondsLater_WhenRopesAreStillTangled()
    {
        // Anchors only 0.1 apart keep the ropes too close to be free, so the single step cannot
        // win the level.
        var stage = StartRowFixture(2, 3, requireType: 1, value: 1, anchorSpacing: 0.1f);
        UiControl.Instance.mainui.Required().startGame();
        MoveByTaps("pin1", "pinc");
        // 1.5 s and then 1.7 s bracket the 1.6 s delay.
        EngineLoop.StepSeconds(1.5f);
        Assert.False(FailScreenOpen);
        EngineLoop.StepSeconds(0.2f);
        Assert.True(FailScreenOpen);
        Assert.False(stage.gaming);
        // Opening the fail screen ends play but does not raise the end-of-game event.
        Assert.Empty(Results);
    }

    [Fact]
    public void TimeBudget_CountsDownFromTheFirstTap_AndReaching0OpensTheFailScreen()
    {
        var stage = StartRowFixture(2, 3, requireType: 2, value: 2, anchorSpacing: 0.1f);
        EngineLoop.StepSeconds(3);
        Assert.Equal(2, stage.currTime); // not started yet
        UiControl.Instance.mainui.Required().startGame();
        // The extra 0.05 s puts each reading just after a whole second, so the count has surely
        // dropped: 2, then 1, then 0.
        EngineLoop.StepSeconds(1.05f);
        Assert.Equal(1, stage.currTime);
        Assert.False(FailScreenOpen);
        EngineLoop.StepSeconds(1f);
        Assert.Equal(0, stage.currTime);
        Assert.True(FailScreenOpen);
        Assert.False(stage.gaming);
    }

    [Fact]
    public void EffectsOfALevel_ReturnToTheirPools_AndALaterLevelDoesNotAddMore()
    {
        StartFreeRopes(4);
        LowerPin1IntoOwnBottom();
        EngineLoop.StepSeconds(5);
        // Inactive effects are counted too, so those waiting in their pools are part of the number
        // that the second level must not exceed.
        int effects = SceneObject.FindObjectsOfType<ParticleAutoDestruction>(true).Length;
        Assert.Equal(0, SceneObject.FindObjectsOfType<ParticleEmitter>().Count(e => e.IsPlaying));
        StartFreeRopes(4);
        LowerPin1IntoOwnBottom();
        EngineLoop.StepSeconds(5);
        Assert.True(SceneObject.FindObjectsOfType<ParticleAutoDestruction>(true).Length <= effects, "effects pile up from level to level");
    }
}
