/*
 * Checks that a simulated rope holds its rest length. Both tests hang a straight rope between an
 * anchor and a pin, advance it through the stage's Run and read the relative length error. One
 * watches the error while both ends are held; the other switches the distance constraints off and
 * on again around letting the pin go.
 */
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;

namespace Braidly.Rope.Tests;

public class LengthTests
{
    private static RopeStage HangingRope() =>
        RopeStage.Create(new[] { RopeBlueprint.CreateStraight(new Vector3(0, 0, 0), new Vector3(1.5f, -4, 0), 44) });

    private static float LengthError(Braidly.Rope.Components.RopeActor rope) =>
        MathF.Abs(rope.CurrentLength() / rope.RestLength() - 1);

    [Fact]
    public void HangingRope_KeepsItsLength()
    {
        var stage = HangingRope();
        float worst = 0;
        // Run calls back before each tick, so the first of the 600 readings is the untouched
        // starting shape.
        stage.Run(10, _ => worst = MathF.Max(worst, LengthError(stage.Ropes[0])));
        Assert.True(worst < 0.02f, $"length off by {worst:P1}");
    }

    [Fact]
    public void DistanceConstraintsOff_PinLetGo_RopeFallsAndStretches_ThenRecoversWhenSwitchedOn()
    {
        var stage = HangingRope();
        var rope = stage.Ropes[0];
        stage.Run(2);
        float endBefore = rope.GetParticlePosition(rope.LastActiveParticle).Y;

        rope.DistanceConstraintsEnabled = false;
        // Single also proves that exactly one attachment holds this end; the anchor's stays
        // enabled.
        var pinAttachment = rope.Attachments.Single(a => a.Target == stage.Pins[0]);
        pinAttachment.Enabled = false;
        stage.Run(0.6f);
        Assert.True(rope.GetParticlePosition(rope.LastActiveParticle).Y < endBefore - 1, "the loose end did not fall");
        Assert.True(rope.CurrentLength() > rope.RestLength() * 1.2f, $"the slack rope did not stretch: {rope.CurrentLength()} for {rope.RestLength()}");

        rope.DistanceConstraintsEnabled = true;
        stage.Run(2);
        // The rope swings on from its anchor, its length breathing with the swing: over the next second it is 2 % off at most on average.
        float error = 0;
        // One second is 60 callbacks, so adding a sixtieth of each error gives the mean.
        stage.Run(1, _ => error += LengthError(rope) / 60);
        Assert.True(error < 0.02f, $"length still off by {error:P1} on average 2 s after switching back on");
        Assert.Equal(new Vector3(0, 0, 0), rope.GetParticlePosition(0));
    }
}
