/*
 * Checks that copies of the simulation can be stepped on their own without touching the live
 * scene, and that they end where the live solver ends when given the same motion. Each test
 * settles a twisted pair for a second, copies it, steps only the copy, and then compares against
 * the live positions saved beforehand. Comparisons are exact except for the one on the falling
 * end, so a copy that misses any state affecting the motion can fail by a single rounding step.
 */
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;

namespace Braidly.Rope.Tests;

/// <summary>Copies of the simulation and of a solver's ropes, for stepping moves ahead of the live scene.</summary>
public class SolverCopyTests
{
    private static readonly TwistedRopes Pair = new() { Strands = 2, Turns = 1 };
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Flattens the ropes one after another, each particle by particle; the nested loops over the
    /// copy's actors count through this same order.
    /// </summary>
    private static Vector3[] Positions(RopeStage stage) =>
        stage.Ropes.SelectMany(r => Enumerable.Range(0, r.ParticleCount).Select(r.GetParticlePosition)).ToArray();

    /// <summary>
    /// Starts at zero, since cos 0 - 1 = 0, so a pin leaves its home without a jump. After 90 steps
    /// the angle is 1.5 * 3 = 4.5 rad, short of a full turn, so the pin ends away from home.
    /// </summary>
    private static Vector3 Circle(float t) => 0.6f * new Vector3(MathF.Cos(t * 3) - 1, 0, MathF.Sin(t * 3));

    [Fact]
    public void AClonedSimulation_StepsToTheSamePositionsAsTheOriginal_AndLeavesItAlone()
    {
        var stage = RopeStage.Twisted(Pair);
        stage.Run(1);
        var original = stage.Solver.Simulation;
        var clone = original.Clone();
        var before = original.Positions.ToArray();

        for (int i = 0; i < 120; i++) clone.Step(Dt, RopeStage.Gravity);
        Assert.Equal(before, original.Positions.ToArray());
        for (int i = 0; i < 120; i++) original.Step(Dt, RopeStage.Gravity);
        Assert.Equal(original.Positions.ToArray(), clone.Positions.ToArray());
    }

    [Fact]
    public void ACopyStepped_WithAPinPlacedByItsTransforms_StepsAsTheLiveSolverWithThatPinMoved_BitForBit()
    {
        var stage = RopeStage.Twisted(Pair);
        stage.Run(1);
        var pin = stage.Pins[1];
        var home = pin.Transform.Position;
        // One entry more than the steps, so that poses[i] belongs to step i, counted from 1.
        var poses = new Matrix4x4[91];
        for (int i = 1; i <= 90; i++)
        {
            pin.Transform.Position = home + Circle(i * Dt);
            poses[i] = pin.Transform.LocalToWorld;
        }
        // The pin must be home again before the copy is taken, so that only the poses handed to
        // the copy's steps move it there.
        pin.Transform.Position = home;
        var copy = SolverCopy.Of(stage.Solver);
        var live = Positions(stage);

        for (int i = 1; i <= 90; i++) copy.Step(Dt, target => target == pin ? poses[i] : null);
        Assert.Equal(live, Positions(stage));

        for (int i = 1; i <= 90; i++)
        {
            pin.Transform.Position = home + Circle(i * Dt);
            stage.Solver.Step(Dt);
        }
        var moved = Positions(stage);
        // Without this the comparison below could pass on ropes that the pin never moved.
        Assert.NotEqual(live, moved);
        int k = 0;
        for (int a = 0; a < copy.ActorCount; a++)
            for (int p = 0; p < copy.ParticleCount(a); p++, k++)
                Assert.Equal(moved[k], copy.Position(a, p));
    }

    [Fact]
    public void ARopeDetachedAndRemovedFromTheCopy_FallsThenLeaves_WhileTheLiveRopeStaysPinned()
    {
        var stage = RopeStage.Twisted(Pair);
        stage.Run(1);
        var copy = SolverCopy.Of(stage.Solver);
        var end = copy.Position(1, copy.ParticleCount(1) - 1);

        copy.Detach(1, stage.Pins[1]);
        for (int i = 0; i < 30; i++) copy.Step(Dt, _ => null);
        Assert.True(copy.Position(1, copy.ParticleCount(1) - 1).Y < end.Y - 0.05f, "a let-go end falls");
        copy.Remove(1);
        Assert.False(copy.Has(1));
        Assert.True(copy.Has(0));
        copy.Step(Dt, _ => null);
        Assert.True(stage.Ropes[1].IsLoaded);
        // Exact equality holds because only the copy has been stepped since this end was read.
        Assert.Equal(end, stage.Ropes[1].GetParticlePosition(stage.Ropes[1].ParticleCount - 1));
    }
}
