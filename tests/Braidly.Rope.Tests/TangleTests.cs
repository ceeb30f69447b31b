/*
 * Runs whole rope scenes and checks how the tangle behaves: a twist must hold until it is unwound,
 * long violent motion must not blow the simulation up, and the same script must give the same
 * result. Each test builds its own stage and drives the pins from the callback of RopeStage.Run,
 * which receives the time within that run. The gap limits come from the game's StageTuning, so the
 * tests follow the values tuned there.
 */
using System.Numerics;
using Braidly.Engine;
using Braidly.Game;
using Braidly.Rope.Blueprints;

namespace Braidly.Rope.Tests;

public class TangleTests
{
    private const float FourRopeGap = StageTuning.FourRopeUntangleGap;
    private const float FreeGap = StageTuning.UntangleGap;

    private static readonly TwistedRopes Pair = new() { Strands = 2, Turns = 1 };

    private static readonly TwistedRopes FourRopes = new()
    {
        Strands = 4, Turns = 1, Height = 5.6f, EndRadius = 0.4f, CoreRadius = 0.12f, ParticleCount = 64,
    };

    /// <summary>
    /// Rope 2's pin circles once round rope 1's pin in 1.5 s; <paramref name="direction"/> -1 unwinds the twist,
    /// +1 winds it tighter. Returns the seconds from the start of the move until the ropes were apart, or null.
    /// </summary>
    private static float? CirclePinAndWaitForGap(RopeStage stage, float direction, float moveSeconds, float watchSeconds)
    {
        // Both positions are read before the run, because the callback moves the second pin and
        // the circle must not drift with it.
        Vector3 centre = stage.Pins[0].Transform.Position;
        Vector3 start = stage.Pins[1].Transform.Position;
        float radius = Vector3.Distance(centre, start);
        // Atan2 of Z over X matches the cosine on X and sine on Z used below, so the circle begins
        // at the pin's own angle. The offset has no Y, so the pin travels at the centre's height
        // and the two pins need equal heights for a start without a jump.
        float startAngle = MathF.Atan2(start.Z - centre.Z, start.X - centre.X);
        float? apartAt = null;
        stage.Run(watchSeconds, t =>
        {
            // With a 1.5 s move, t = 0.75 gives half a turn; from 1.5 s on the share stays 1 and
            // the pin rests where it started while the ropes are still watched.
            float share = MathF.Min(1, t / moveSeconds);
            float angle = startAngle + direction * 2 * MathF.PI * share;
            stage.Pins[1].Transform.Position = centre + radius * new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            // Only the first moment counts: ropes that touch again later do not clear it.
            if (apartAt == null && RopeStage.MinDistance(stage.Ropes[0], stage.Ropes[1]) > FreeGap) apartAt = t;
        });
        return apartAt;
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(+1f, false)]
    public void TwistedPair_HoldsWhilePinsStandStill_AndComesFreeOnlyWhenUnwound(float direction, bool comesFree)
    {
        var stage = RopeStage.Twisted(Pair);
        stage.Run(1); // the slack ropes settle onto each other
        float largestGapWhileHolding = 0;
        // Keeps the worst gap of the whole 29 s, so a twist that loosens briefly and closes again
        // still shows up.
        stage.Run(29, _ => largestGapWhileHolding = MathF.Max(largestGapWhileHolding, RopeStage.MinDistance(stage.Ropes[0], stage.Ropes[1])));
        Assert.True(largestGapWhileHolding < FourRopeGap, $"the twist loosened to a gap of {largestGapWhileHolding}");

        // Goes on with the same settled stage, so the move starts from ropes already resting on
        // each other.
        float? apartAt = CirclePinAndWaitForGap(stage, direction, moveSeconds: 1.5f, watchSeconds: 3f);

        if (comesFree)
            Assert.True(apartAt.HasValue, $"still touching 3 s after the unwinding move began (gap {RopeStage.MinDistance(stage.Ropes[0], stage.Ropes[1])})");
        else
            Assert.Null(apartAt);
    }

    [Fact]
    public void FourRopeTangle_WithPinsMovingFor10000Steps_StaysFiniteAndNearTheStage()
    {
        var stage = RopeStage.Twisted(FourRopes);
        Vector3[] homes = stage.Pins.Select(p => p.Transform.Position).ToArray();
        int steps = 0;
        while (steps < 10_000)
        {
            // The time within a run starts over with each batch, so the steps already done are
            // added to keep the motion continuous: at steps = 200 and t = 0.5 the pins are placed
            // for (200 + 30) / 60 = 3.83 s.
            stage.Run(100 / 60f, t => MovePins(stage, homes, (steps + t * 60) / 60f));
            steps += 100;
            foreach (Vector3 p in stage.AllPositions())
            {
                // Tested before the distance, because a NaN would fail that check too, but with a
                // message that hides the cause.
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"non-finite particle after {steps} steps");
                Assert.True(Vector3.Distance(p, stage.Root.Transform.Position) <= 50, $"particle at {p} after {steps} steps");
            }
        }
    }

    [Fact]
    public void SameScriptedScene_GivesBitIdenticalPositions()
    {
        float[] first = RunScript();
        float[] second = RunScript();
        Assert.Equal(first.Length, second.Length);
        // Compares bits rather than values, since == would accept 0 and -0 as equal.
        for (int i = 0; i < first.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(first[i]) == BitConverter.SingleToInt32Bits(second[i]), $"value {i} differs: {first[i]} vs {second[i]}");

        static float[] RunScript()
        {
            var stage = RopeStage.Twisted(FourRopes);
            Vector3[] homes = stage.Pins.Select(p => p.Transform.Position).ToArray();
            stage.Run(10, t => MovePins(stage, homes, t));
            return stage.AllPositions().SelectMany(p => new[] { p.X, p.Y, p.Z }).ToArray();
        }
    }

    /// <summary>Scripted pin motion: each pin in turn lifts, swings round the middle and back down, sometimes fast.</summary>
    private static void MovePins(RopeStage stage, Vector3[] homes, float t)
    {
        for (int k = 0; k < stage.Pins.Count; k++)
        {
            // Each pin has its own speed and starting phase: pin 0 turns at 0.7 rad/s, pin 3 at
            // 2.05 rad/s, so they keep crossing in changing patterns.
            float phase = t * (0.7f + 0.45f * k) + k;
            // The absolute value keeps the lift at or above the home height. The offset is not
            // zero at t = 0: pin 0 begins 0.9 out along Z, before any sweep is applied.
            Vector3 offset = new(1.2f * MathF.Sin(phase), 0.3f * MathF.Abs(MathF.Sin(2.3f * phase)), 0.9f * MathF.Cos(1.3f * phase));
            // The sweep changes hands every 7 s: pin 0 has it from 0 to 7 s, no pin of four from 7
            // to 14 s, then pins 3, 2 and 1 in turn, and pin 0 again at 35 s.
            if (((int)(t / 7) + k) % 5 == 0) offset *= 2.5f; // a violent sweep now and then
            stage.Pins[k].Transform.Position = homes[k] + offset;
        }
    }
}
