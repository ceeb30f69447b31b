using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

/// <summary>A whole game of a two-rope level, by taps on the screen.</summary>
public class LevelPlayTests : StageTestBase
{
    /// <summary>
    /// Two ropes hanging crossed, the first one in front: rope 1 from the left of the bar to the third of four bottoms,
    /// rope 2 from the right to the second. Moving pin 1 to the first bottom uncrosses them.
    /// </summary>
    private void RegisterCrossedLevel()
    {
        var bottoms = new[] { new Vector3(-0.9f, -2.5f, 0), new Vector3(-0.3f, -2.5f, 0), new Vector3(0.3f, -2.5f, 0), new Vector3(0.9f, -2.5f, 0) };
        var anchors = new[] { new Vector3(-0.3f, 2.3f, -0.08f), new Vector3(0.3f, 2.3f, 0.08f) };
        RegisterFixture(new[] { bottoms[2] + new Vector3(0, 0.3f, 0), bottoms[1] + new Vector3(0, 0.3f, 0) }, bottoms, anchors: anchors);
        Data.SceneRows().RemoveAll(r => r.Level == FixtureLevel);
        Data.SceneRows().Add(FixtureRow(2, requireType: 1, value: 3));
        Data.Player.currLevel = FixtureLevel;
    }

    [Fact]
    public void TwoRopeLevel_PlayedFromTheFirstTapByTapsOnPinsAndBottoms_EndsWon()
    {
        RegisterCrossedLevel();
        Game.loadCurrScene();
        EngineLoop.Step(2);
        var stage = Stage;
        Assert.Equal(2, stage.ropePins.Count);
        Assert.Equal(new[] { "pinc", "pinb" }, stage.ropePins.Select(p => p.Require<Pin>().currBottom));
        Assert.Equal(GameStatus.INIT, Game.currStatus);

        HeadlessInput.Tap(ScreenPoint(stage.Transform.Require("hange1").SceneObject)); // the player taps the bar: the level starts, no pin moves
        Assert.Equal(GameStatus.START, Game.currStatus);
        EngineLoop.StepSeconds(1);
        var ropes = stage.solver.Actors;
        Assert.True(LevelPlayer.Gap(ropes[0], ropes[1]) < stage.currCheckCrossDist, "the ropes do not cross");
        MoveByTaps("pin1", "pina");
        Assert.Equal(2, stage.currStep);

        Assert.True(EngineLoop.StepUntil(() => Results.Count > 0, 12), $"not won; pins left: {ActivePins}");
        Assert.Equal(new[] { 1 }, Results);
        Assert.Equal(new[] { 2 }, KeysAdded);
        Assert.Equal(GameStatus.END, Game.currStatus);
        Assert.Empty(stage.ropePins);
    }

    /// <summary>
    /// Loaded from straight blueprints, the crossed ropes would swing apart for about two seconds (their gap rising to
    /// 0.5 against the 0.203 release gap); they settle before the level is shown, so their gap stays under the release
    /// gap from the first frame on, and a quick first move that puts the pin back where it was frees nothing.
    /// </summary>
    [Fact]
    public void FreshLevel_IsSettledBeforeItsFirstFrame_SoAQuickFirstMoveDoesNotFreeCrossedRopes()
    {
        RegisterCrossedLevel();
        Game.loadCurrScene();
        EngineLoop.Step(2);
        var stage = Stage;
        var ropes = stage.solver.Actors;
        float widest = 0;
        void Watch() => widest = MathF.Max(widest, LevelPlayer.Gap(ropes[0], ropes[1]));
        Watch();
        EngineLoop.FrameEnded += Watch;

        HeadlessInput.Tap(ScreenPoint(stage.Transform.Require("hange1").SceneObject));
        TapPin("pin2");
        WaitForRest();
        TapPin("pin2"); // lowered into its own bottom: a move that changes nothing, with its check window
        Assert.True(EngineLoop.StepUntil(() => stage.startCheck, 1), "the move opened no check window");
        EngineLoop.StepSeconds(stage.CheckWindowSeconds + 0.5f);
        EngineLoop.FrameEnded -= Watch;

        Assert.True(widest < stage.currCheckCrossDist, $"the ropes swung {widest:F3} apart");
        Assert.Equal(2, ActivePins);
        Assert.Empty(KeysAdded);
    }
}
