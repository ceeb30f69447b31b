using System.Numerics;
using Braidly.Game;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Tests;

/// <summary>Ropes touch as chains of capsules, keep their length while a pin drags them, and never pass through each other.</summary>
public class ContactTests
{
    private static readonly Vector3 Gravity = StageTuning.Gravity;
    private const float Step = 1f / 60f;

    private static Vector3[] Line(Vector3 from, Vector3 to, int count) =>
        Enumerable.Range(0, count).Select(i => Vector3.Lerp(from, to, i / (float)(count - 1))).ToArray();

    private static Vector3[] Positions(RopeSimulation simulation, RopeBody rope) =>
        Enumerable.Range(0, rope.Count).Select(i => simulation.GetPosition(rope, i)).ToArray();

    /// <summary>
    /// A fixed bar of particles 0.4 apart (wide enough for a particle of 0.08 to slip between two of them) and a slack
    /// rope whose two ends sweep across it: the rope catches on the bar's segments and wraps round it.
    /// </summary>
    [Fact]
    public void RopeSweptAcrossTheGapBetweenTwoParticles_CatchesOnTheSegment()
    {
        var simulation = new RopeSimulation();
        Vector3[] bar = Line(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 6);
        RopeBody fixedBar = simulation.AddRope(bar, 0.08f, 0.05f);
        Vector3 top = new(0.4f, 1, -0.5f), bottom = new(0.4f, -1, -0.5f); // midway between two particles of the bar
        RopeBody rope = simulation.AddRope(Line(top, bottom, 31), 0.08f, 0.05f, restLength: 0.1f); // 3 long for a span of 2
        double linkedBefore = Linking.Number(bar, Positions(simulation, rope));
        double largestJump = 0, previous = linkedBefore;

        for (int f = 0; f < 120; f++)
        {
            Vector3 sweep = new(0, 0, MathF.Min(1, (f + 1) / 60f));
            for (int i = 0; i < bar.Length; i++) simulation.SetKinematicTarget(fixedBar, i, bar[i]);
            simulation.SetKinematicTarget(rope, 0, top + sweep);
            simulation.SetKinematicTarget(rope, rope.Count - 1, bottom + sweep);
            simulation.Step(Step, Gravity);
            double linked = Linking.Number(bar, Positions(simulation, rope));
            largestJump = Math.Max(largestJump, Math.Abs(linked - previous));
            previous = linked;
        }

        Assert.True(largestJump < 0.5, $"the rope passed through the bar (the linking number jumped by {largestJump:F2})");
        float middleZ = Positions(simulation, rope).Where(p => MathF.Abs(p.Y) < 0.3f).Min(p => p.Z);
        Assert.True(middleZ < 0.05f, $"the rope's middle is in front of the bar at z {middleZ:F2}: it went through");
    }

    /// <summary>
    /// The four-rope tangle of the level tools with one pin travelling at the stage's speed (0.23 s a unit), round
    /// the others and back: no segment of any rope is ever longer than 1.2 times its rest length, and no two ropes
    /// pass through each other.
    /// </summary>
    [Fact]
    public void PinTravellingThroughTheTangle_KeepsEverySegmentWithin120PercentAndNoRopePassesAnother()
    {
        var shape = new TwistedRopes { Strands = 4, Turns = 1, Height = 4.8f, EndRadius = 0.45f, CoreRadius = 0.12f };
        RopeBlueprint[] blueprints = Enumerable.Range(0, shape.Strands).Select(shape.Blueprint).ToArray();
        var simulation = new RopeSimulation();
        RopeBody[] ropes = blueprints.Select(b => simulation.AddRope(b.Positions.ToArray(), b.ParticleRadius, b.ParticleMass, b.EffectiveRestLength())).ToArray();
        Vector3[] anchors = blueprints.Select(b => b.Positions[0]).ToArray();
        Vector3[] pins = blueprints.Select(b => b.Positions[^1]).ToArray();
        Vector3 centre = (pins[0] + pins[2]) / 2;

        // Pin 1 lifts, travels a full circle of radius 0.9 round the middle at 1/0.23 units a second, and comes down.
        const float speed = 1 / 0.23f, radius = 0.9f;
        float start = MathF.Atan2(pins[0].Z - centre.Z, pins[0].X - centre.X);
        float circleSeconds = MathF.Tau * radius / speed;
        Vector3 Pin1(float t)
        {
            float angle = start + MathF.Tau * Math.Clamp((t - 0.15f) / circleSeconds, 0, 1);
            Vector3 onCircle = centre + radius * new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) + new Vector3(0, 0.2f, 0);
            return Vector3.Lerp(pins[0], onCircle, Math.Clamp(t / 0.15f, 0, 1));
        }

        float worstStretch = 0;
        int crossings = 0;
        double[,] linked = Linked(simulation, ropes);
        for (int f = 0; f < 60 + (int)((0.3f + circleSeconds) * 60) + 60; f++)
        {
            float t = (f - 60) / 60f;
            for (int r = 0; r < ropes.Length; r++)
            {
                simulation.SetKinematicTarget(ropes[r], 0, anchors[r]);
                simulation.SetKinematicTarget(ropes[r], ropes[r].Count - 1, r == 0 && t > 0 ? Pin1(t) : pins[r]);
            }
            simulation.Step(Step, Gravity);
            foreach (RopeBody rope in ropes)
                for (int i = 1; i < rope.Count; i++)
                    worstStretch = MathF.Max(worstStretch, Vector3.Distance(simulation.GetPosition(rope, i - 1), simulation.GetPosition(rope, i)) / rope.RestLength);
            double[,] now = Linked(simulation, ropes);
            for (int a = 0; a < ropes.Length; a++)
                for (int b = a + 1; b < ropes.Length; b++)
                    if (Math.Abs(now[a, b] - linked[a, b]) > 0.5) crossings++;
            linked = now;
        }

        Assert.True(worstStretch <= 1.2f, $"a segment stretched to {worstStretch:F2} times its rest length");
        Assert.Equal(0, crossings);
    }

    /// <summary>
    /// The stage's release of a rope: its distance constraints off for 0.4 s, then on again and its pin end let go.
    /// Rope 2 runs taut from its anchor to its pin, resting against rope 1 where rope 1 slants across it; when rope 2
    /// is released it sags, snaps back to its length and swings down, along rope 1 and not through it.
    /// </summary>
    [Fact]
    public void ReleasedRopeSnappingBackAndSwingingDown_DoesNotPassThroughTheHeldRopeItLeansOn()
    {
        var held = RopeBlueprint.CreateStraight(new Vector3(1.2f, 0.6f, -0.1f), new Vector3(1.2f, -3.5f, 0.5f), 42);
        var released = RopeBlueprint.CreateStraight(new Vector3(0, 0, 0), new Vector3(2, -1, 0), 23);
        var stage = RopeStage.Create(new[] { held, released });
        stage.Run(0.3f);
        double previous = Linking.Number(Points(stage.Ropes[0]), Points(stage.Ropes[1]));
        double largestJump = 0;
        void Watch(float _)
        {
            double linked = Linking.Number(Points(stage.Ropes[0]), Points(stage.Ropes[1]));
            largestJump = Math.Max(largestJump, Math.Abs(linked - previous));
            previous = linked;
        }

        stage.Ropes[1].DistanceConstraintsEnabled = false;
        stage.Run(0.4f, Watch);
        stage.Ropes[1].DistanceConstraintsEnabled = true;
        foreach (var attachment in stage.Ropes[1].Attachments.Where(a => a.Target == stage.Pins[1])) attachment.Enabled = false;
        stage.Run(0.9f, Watch);
        Watch(0);

        Assert.True(largestJump < 0.5, $"the released rope passed through the held one (the linking number jumped by {largestJump:F2})");
    }

    private static Vector3[] Points(Braidly.Rope.Components.RopeActor rope) =>
        Enumerable.Range(0, rope.ParticleCount).Select(rope.GetParticlePosition).ToArray();

    private static double[,] Linked(RopeSimulation simulation, RopeBody[] ropes)
    {
        var numbers = new double[ropes.Length, ropes.Length];
        for (int a = 0; a < ropes.Length; a++)
            for (int b = a + 1; b < ropes.Length; b++)
                numbers[a, b] = Linking.Number(Positions(simulation, ropes[a]), Positions(simulation, ropes[b]));
        return numbers;
    }

    /// <summary>
    /// The quick test that lets the contact solver pass over a pair never holds for a pair whose distance, as the solver
    /// computes it, is within reach: segments of rope size placed at random, many just beyond or just within reach of
    /// each other, far from the origin too, where rounding is coarser.
    /// </summary>
    [Fact]
    public void SegmentsApart_OnlyWhenTheirComputedDistanceIsBeyondReach()
    {
        var random = new Random(7);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        int apart = 0;
        for (int k = 0; k < 200_000; k++)
        {
            // Every other pair lies flat, one segment above the other, where the boxes part them by nearly their distance.
            float flat = k % 2 == 0 ? 0.001f : 0.1f;
            Vector3 origin = new Vector3(Next(1), Next(1), Next(1)) * (k % 3 == 0 ? 500 : 3);
            Vector3 p0 = origin + new Vector3(Next(0.1f), Next(flat), Next(0.1f)), p1 = p0 + new Vector3(Next(0.1f), Next(flat), Next(0.1f));
            Vector3 q0 = origin + new Vector3(Next(0.1f), 0.16f + Next(flat), Next(0.1f)), q1 = q0 + new Vector3(Next(0.1f), Next(flat), Next(0.1f));
            float reach = Segments.Distance(p0, p1, q0, q1) * (1 + Next(0.01f));
            if (!Segments.Apart(p0, p1, q0, q1, reach)) continue;
            apart++;
            Assert.True(Segments.Distance(p0, p1, q0, q1) > reach, $"apart at reach {reach} though {Segments.Distance(p0, p1, q0, q1)} apart: {p0} {p1} {q0} {q1}");
        }
        Assert.True(apart > 1000, $"only {apart} pairs found apart");

        Vector3 a = new(0, 0, 0), b = new(0.1f, 0, 0), c = new(0, 1, 0), d = new(0.1f, 1, 0);
        Assert.True(Segments.Apart(a, b, c, d, 0.5f));
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            Assert.False(Segments.Apart(a, b, c, new Vector3(bad, 1, 0), 0.5f), $"apart with an end at {bad}");
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 0, 0, 0.5f, 1, -1, 0.5f, 1, 1, 0.5f, 0.5f)]   // crossing at right angles above the middle
    [InlineData(0, 0, 0, 1, 0, 0, 2, 1, 0, 3, 1, 0, 1, 0)]                // parallel, apart along x: ends face each other
    [InlineData(0, 0, 0, 1, 0, 0, 0.25f, 1, 0, 0.75f, 1, 0, 0.25f, 0)]    // parallel and overlapping: some point of the overlap
    [InlineData(0, 0, 0, 0, 0, 0, -1, 1, 0, 1, 1, 0, 0, 0.5f)]            // a point against a segment
    public void ClosestPointsOfTwoSegments(float p0x, float p0y, float p0z, float p1x, float p1y, float p1z,
        float q0x, float q0y, float q0z, float q1x, float q1y, float q1z, float expectedS, float expectedT)
    {
        Vector3 p0 = new(p0x, p0y, p0z), p1 = new(p1x, p1y, p1z), q0 = new(q0x, q0y, q0z), q1 = new(q1x, q1y, q1z);
        Segments.ClosestPoints(p0, p1, q0, q1, out float s, out float t);
        float distance = Vector3.Distance(Vector3.Lerp(p0, p1, s), Vector3.Lerp(q0, q1, t));
        float expected = Vector3.Distance(Vector3.Lerp(p0, p1, expectedS), Vector3.Lerp(q0, q1, expectedT));
        Assert.Equal(expected, distance, 4);
    }
}
