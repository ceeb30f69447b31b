using Braidly.Engine;
using Braidly.Game.Tests.Foundation;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

/// <summary>
/// The ropes run on the physics clock: a shipped level played by the same taps at the same physics steps ends
/// with the same particle positions after every move, bit for bit, and the same releases at the same steps,
/// whether the frames come 30, 60, 144 or 240 times a second or at jittered times.
/// </summary>
public class FrameRateTests : GameTestBase
{
    /// <summary>A four-rope level whose stored solution takes three moves.</summary>
    private const string Level = "level24";
    private const int StepsToTheFirstMove = 40, StepsToLiftedPin = 20, StepsPerMove = 130, StepsToSnapshot = 120, StepsAfterTheLastMove = 600;

    private sealed record Run(List<Vector3[]> AfterEachMove, List<(string Rope, long Step)> Releases, GameStatus Status);

    public static TheoryData<string> FrameRates() => new() { "30", "144", "240", "jittered" };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void SameTapsAtTheSameSteps_GiveTheSamePositionsAfterEveryMove_AndTheSameOutcome(string frames)
    {
        var random = new Random(25);
        Func<float> frameTimes = frames == "jittered"
            ? () => PlayPace.ShortestJitteredFrame + (float)random.NextDouble() * (PlayPace.LongestJitteredFrame - PlayPace.ShortestJitteredFrame)
            : () => 1f / int.Parse(frames);

        var reference = PlayAtSteps(() => 1f / 60);
        var run = PlayAtSteps(frameTimes);

        Assert.Equal(GameStatus.END, reference.Status); // the stored solution wins
        Assert.Equal(reference.Status, run.Status);
        Assert.Equal(reference.Releases, run.Releases);
        Assert.Equal(reference.AfterEachMove.Count, run.AfterEachMove.Count);
        for (int m = 0; m < reference.AfterEachMove.Count; m++)
            Assert.True(reference.AfterEachMove[m].SequenceEqual(run.AfterEachMove[m]), $"the particles differ after move {m + 1} at {frames} frames");
    }

    /// <summary>
    /// Boots the level and plays its stored solution: the start tap and each tap on a pin or a bottom land after a
    /// set number of physics steps (delivered by frames of no length, so that every frame rate can put them there),
    /// and the frames between them come at <paramref name="frameTimes"/>.
    /// </summary>
    private Run PlayAtSteps(Func<float> frameTimes)
    {
        var moves = Assert.IsType<LevelSolution>(LevelSolution.Shipped(Level)).Moves;
        var stage = LevelPlayer.Boot(Level, DataDir);
        Assert.NotNull(stage);
        var backend = TestHosts.Headless;
        long start = Time.FixedStepCount;
        var releases = new List<(string, long)>();
        stage.RopeFreed += rope => releases.Add((rope.Name, Time.FixedStepCount - start));

        void RunTo(long step)
        {
            while (Time.FixedStepCount < start + step)
            {
                float dt = frameTimes();
                // A frame of at most two steps never overshoots by more than one; the last step comes alone.
                if (start + step - Time.FixedStepCount == 1) dt = MathF.Min(dt, Time.FixedDeltaTime);
                backend.FrameSeconds = dt;
                EngineLoop.Tick();
            }
            Assert.Equal(start + step, Time.FixedStepCount);
        }

        void TapAt(long step, Vector2? at)
        {
            Assert.NotNull(at);
            RunTo(step);
            backend.FrameSeconds = 0;
            backend.Queue(new PointerState(at.Value, true));
            EngineLoop.Tick();
            backend.Queue(new PointerState(at.Value, false));
            EngineLoop.Tick();
        }

        TapAt(10, new Vector2(Screen.Width / 2f, Screen.Height * 0.45f));
        Assert.Equal(GameStatus.START, GameControl.Instance.currStatus);
        var after = new List<Vector3[]>();
        for (int k = 0; k < moves.Count; k++)
        {
            long at = StepsToTheFirstMove + k * StepsPerMove;
            var pin = stage.getPinByName(moves[k].Pin);
            if (pin == null || !pin.ActiveSelf) break;
            TapAt(at, TapPoints.Of(pin.Transform.Require(moves[k].Pin).SceneObject));
            TapAt(at + StepsToLiftedPin, TapPoints.Of(stage.Transform.Require("btm/" + moves[k].Bottom).SceneObject));
            RunTo(at + StepsToSnapshot);
            after.Add(stage.solver.Actors.SelectMany(a => Enumerable.Range(0, a.ParticleCount).Select(a.GetParticlePosition)).ToArray());
        }
        RunTo(StepsToTheFirstMove + moves.Count * StepsPerMove + StepsAfterTheLastMove);
        return new Run(after, releases, GameControl.Instance.currStatus);
    }
}
