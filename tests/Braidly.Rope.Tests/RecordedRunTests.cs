using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Tests;

/// <summary>
/// The stored level solutions depend on every bit the solver gives. Each scene here runs a few hundred steps and
/// hashes every particle's position and velocity after every step; the hashes were recorded with the solver the levels
/// were verified with. A change that alters one bit anywhere, in any step, of any of these scenes fails here.
/// </summary>
public class RecordedRunTests
{
    private static readonly Vector3 Gravity = new(0, -14, 0);
    private const float Step = 1f / 60f;

    private static readonly TwistedRopes FourRopes = new()
    {
        Strands = 4, Turns = 1, Height = 5.6f, EndRadius = 0.4f, CoreRadius = 0.12f, ParticleCount = 64,
    };

    public static TheoryData<string, ulong> Scenes => new()
    {
        { nameof(TangleOnTheBoardWithPinsSweeping), 0xDD4C603F71211C94UL },
        { nameof(PinTravellingThroughTheTangle), 0x73D24228BFC2673CUL },
        { nameof(TanglesSideBySide), 0x89510FE9F39F689AUL },
        { nameof(ReleasedRopeAgainstAHeldOneOverSolids), 0x8958229F67588AB2UL },
        { nameof(ParticlesSwitchedOffAndRopesRemoved), 0x26AD45C29E1F0A0EUL },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SceneGivesTheRecordedBits(string scene, ulong recorded)
    {
        var hash = new RunHash();
        typeof(RecordedRunTests).GetMethod(scene, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .Invoke(null, new object[] { hash });
        Assert.True(hash.Value == recorded, $"{scene}: 0x{hash.Value:X16}UL after {hash.Steps} steps, recorded 0x{recorded:X16}UL");
    }

    /// <summary>FNV-1a over the bits of every position and velocity, step after step.</summary>
    private sealed class RunHash
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;
        public int Steps { get; private set; }

        public void Add(RopeSimulation simulation)
        {
            Steps++;
            foreach (RopeBody rope in simulation.Ropes)
                for (int i = 0; i < rope.Count; i++)
                {
                    Add(simulation.GetPosition(rope, i));
                    Add(simulation.GetVelocity(rope, i));
                }
        }

        private void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        private void Add(float f)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int b = 0; b < 4; b++)
            {
                Value ^= (bits >> (8 * b)) & 0xFF;
                Value *= 1099511628211UL;
            }
        }
    }

    private static (RopeSimulation, RopeBody[], Vector3[] anchors, Vector3[] pins) Load(RopeBlueprint[] blueprints)
    {
        var simulation = new RopeSimulation();
        RopeBody[] ropes = blueprints.Select(b => simulation.AddRope(b.Positions.ToArray(), b.ParticleRadius, b.ParticleMass, b.EffectiveRestLength())).ToArray();
        return (simulation, ropes, blueprints.Select(b => b.Positions[0]).ToArray(), blueprints.Select(b => b.Positions[^1]).ToArray());
    }

    private static RopeBlueprint[] Strands(TwistedRopes shape) => Enumerable.Range(0, shape.Strands).Select(shape.Blueprint).ToArray();

    private static void Hold(RopeSimulation simulation, RopeBody[] ropes, Vector3[] anchors, Vector3[] pins)
    {
        for (int r = 0; r < ropes.Length; r++)
        {
            if (!ropes[r].InSimulation) continue;
            simulation.SetKinematicTarget(ropes[r], 0, anchors[r]);
            simulation.SetKinematicTarget(ropes[r], ropes[r].Count - 1, pins[r]);
        }
    }

    /// <summary>The board under the pins, the bar through the anchors, and a stem on every pin that its own rope passes.</summary>
    private static void Solids(RopeSimulation simulation, Vector3[] anchors, Vector3[] pins)
    {
        float pinY = pins.Min(p => p.Y), anchorY = anchors.Max(p => p.Y);
        float reach = pins.Max(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z))) + 0.8f;
        simulation.Colliders.Clear();
        simulation.Colliders.Add(ColliderShape.Box(new Vector3(0, pinY - 0.05f, 0), Quaternion.Identity, new Vector3(reach, 0.05f, reach)));
        simulation.Colliders.Add(ColliderShape.Capsule(new Vector3(0, anchorY + 0.06f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 0.06f, reach));
        for (int r = 0; r < pins.Length; r++)
        {
            ColliderShape stem = ColliderShape.Capsule(pins[r] + new Vector3(0, 0.155f, 0), Quaternion.Identity, 0.04f, 0.155f);
            stem.IgnoredRopes = 1UL << r;
            simulation.Colliders.Add(stem);
        }
    }

    /// <summary>
    /// The bench's four-rope tangle with its solids, a ball and a tilted box in the way; the pins wander, lift and now
    /// and then sweep violently, so the steps switch between the normal and the doubled substeps.
    /// </summary>
    private static void TangleOnTheBoardWithPinsSweeping(RunHash hash)
    {
        var (simulation, ropes, anchors, homes) = Load(Strands(FourRopes));
        var pins = (Vector3[])homes.Clone();
        for (int f = 0; f < 420; f++)
        {
            float t = f / 60f;
            for (int k = 0; k < pins.Length && f >= 60; k++)
            {
                float phase = t * (0.7f + 0.45f * k) + k;
                Vector3 offset = new(1.2f * MathF.Sin(phase), 0.3f * MathF.Abs(MathF.Sin(2.3f * phase)), 0.9f * MathF.Cos(1.3f * phase));
                if (((int)(t / 1.5f) + k) % 3 == 0) offset *= 2.5f;
                pins[k] = homes[k] + offset;
            }
            Hold(simulation, ropes, anchors, pins);
            Solids(simulation, anchors, pins);
            simulation.Colliders.Add(ColliderShape.Sphere(new Vector3(0.3f, -3f + MathF.Sin(t), 0.2f), 0.35f));
            simulation.Colliders.Add(ColliderShape.Box(new Vector3(-0.5f, -4.6f, 0), Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f), new Vector3(0.3f, 0.1f, 0.4f)));
            simulation.Step(Step, Gravity);
            hash.Add(simulation);
        }
    }

    /// <summary>One pin lifts and travels a full circle round the tangle at the stage's speed while the others stand.</summary>
    private static void PinTravellingThroughTheTangle(RunHash hash)
    {
        var shape = new TwistedRopes { Strands = 4, Turns = 1, Height = 4.8f, EndRadius = 0.45f, CoreRadius = 0.12f };
        var (simulation, ropes, anchors, pins) = Load(Strands(shape));
        Vector3 home = pins[0], centre = (pins[0] + pins[2]) / 2;
        const float speed = 1 / 0.23f, radius = 0.9f;
        float start = MathF.Atan2(home.Z - centre.Z, home.X - centre.X);
        float circleSeconds = MathF.Tau * radius / speed;
        for (int f = 0; f < 300; f++)
        {
            float t = (f - 60) / 60f;
            if (t > 0)
            {
                float angle = start + MathF.Tau * Math.Clamp((t - 0.15f) / circleSeconds, 0, 1);
                Vector3 onCircle = centre + radius * new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) + new Vector3(0, 0.2f, 0);
                pins[0] = Vector3.Lerp(home, onCircle, Math.Clamp(t / 0.15f, 0, 1));
            }
            Hold(simulation, ropes, anchors, pins);
            Solids(simulation, anchors, pins);
            simulation.Step(Step, Gravity);
            hash.Add(simulation);
        }
    }

    /// <summary>Sixteen ropes in four tangles standing in a row: contacts across tangles, and the first pin of each tangle circling.</summary>
    private static void TanglesSideBySide(RunHash hash)
    {
        var blueprints = new List<RopeBlueprint>();
        for (int k = 0; k < 4; k++)
            blueprints.AddRange(Strands(new TwistedRopes
            {
                Strands = 4, Turns = 1, Height = 5.6f, EndRadius = 0.4f, CoreRadius = 0.12f, ParticleCount = 64, Top = new Vector3(1.1f * k - 1.6f, 0, 0),
            }));
        var (simulation, ropes, anchors, homes) = Load(blueprints.ToArray());
        var pins = (Vector3[])homes.Clone();
        for (int f = 0; f < 240; f++)
        {
            for (int k = 0; k < pins.Length; k += 4)
                if (f >= 40) pins[k] = homes[k] + 0.6f * new Vector3(MathF.Cos(f / 20f) - 1, 0, MathF.Sin(f / 20f));
            Hold(simulation, ropes, anchors, pins);
            Solids(simulation, anchors, pins);
            simulation.Step(Step, Gravity);
            hash.Add(simulation);
        }
    }

    /// <summary>
    /// The stage's release through the components: a rope leaning on a held one has its distance constraints switched
    /// off, then on again with its pin let go; it swings down past the held rope onto a board and over a ball, solids
    /// that the solver gathers from the scene's <see cref="RopeCollider"/>s (the pin's own one its rope passes).
    /// </summary>
    private static void ReleasedRopeAgainstAHeldOneOverSolids(RunHash hash)
    {
        var held = RopeBlueprint.CreateStraight(new Vector3(1.2f, 0.6f, -0.1f), new Vector3(1.2f, -3.5f, 0.5f), 42);
        var released = RopeBlueprint.CreateStraight(new Vector3(0, 0, 0), new Vector3(2, -1, 0), 23);
        var stage = RopeStage.Create(new[] { held, released });
        var board = new SceneObject("board", stage.Root.Transform);
        board.Transform.Position = new Vector3(0.5f, -2.6f, 0);
        board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        RopeCollider boardShape = board.AddComponent<RopeCollider>();
        boardShape.Shape = ColliderKind.Box;
        boardShape.HalfExtents = new Vector3(2, 0.05f, 1);
        var ball = new SceneObject("ball", stage.Root.Transform);
        ball.Transform.Position = new Vector3(1.5f, -1.6f, 0.1f);
        ball.AddComponent<RopeCollider>().Radius = 0.25f;
        RopeSimulation simulation = stage.Solver.Simulation;

        stage.Run(0.3f);
        for (int f = 0; f < 18; f++) { Braidly.Engine.Engine.Tick(); hash.Add(simulation); }
        RopeCollider pinShape = stage.Pins[0].AddComponent<RopeCollider>();
        pinShape.Shape = ColliderKind.Capsule;
        pinShape.Radius = 0.05f;
        pinShape.HalfHeight = 0.2f;
        stage.Ropes[1].DistanceConstraintsEnabled = false;
        for (int f = 0; f < 24; f++) { Braidly.Engine.Engine.Tick(); hash.Add(simulation); }
        stage.Ropes[1].DistanceConstraintsEnabled = true;
        foreach (var attachment in stage.Ropes[1].Attachments.Where(a => a.Target == stage.Pins[1])) attachment.Enabled = false;
        for (int f = 0; f < 200; f++) { Braidly.Engine.Engine.Tick(); hash.Add(simulation); }
    }

    /// <summary>
    /// Three crossed ropes, one lying along x on the board: particles switch off and on in the middle of ropes, a rope's
    /// distance constraints go off and on, a particle is placed by hand, the middle rope is taken out and another added.
    /// </summary>
    private static void ParticlesSwitchedOffAndRopesRemoved(RunHash hash)
    {
        var simulation = new RopeSimulation();
        RopeBody lying = simulation.AddRope(Line(new Vector3(-2, -0.9f, 0.05f), new Vector3(2, -0.9f, -0.05f), 40), 0.08f, 0.05f);
        RopeBody middle = simulation.AddRope(Line(new Vector3(0, 1, -0.6f), new Vector3(0.1f, -1, 0.6f), 30), 0.08f, 0.05f);
        RopeBody hanging = simulation.AddRope(Line(new Vector3(-0.5f, 1, 0.5f), new Vector3(0.6f, -1, -0.5f), 36), 0.08f, 0.05f);
        RopeBody? added = null;
        simulation.Colliders.Add(ColliderShape.Box(new Vector3(0, -1.05f, 0), Quaternion.Identity, new Vector3(3, 0.05f, 3)));
        for (int f = 0; f < 300; f++)
        {
            if (middle.InSimulation)
            {
                simulation.SetKinematicTarget(middle, 0, new Vector3(0, 1, -0.6f));
                simulation.SetKinematicTarget(middle, middle.Count - 1, new Vector3(0.1f + 0.8f * MathF.Sin(f / 15f), -0.7f, 0.6f));
            }
            simulation.SetKinematicTarget(hanging, 0, new Vector3(-0.5f, 1, 0.5f));
            if (f < 150) simulation.SetKinematicTarget(hanging, 17, new Vector3(0.2f * MathF.Cos(f / 9f), 0, 0.2f * MathF.Sin(f / 9f)));
            else if (f == 150) simulation.ReleaseKinematic(hanging, 17);
            if (f == 40) for (int i = 10; i < 14; i++) simulation.SetActive(lying, i, false);
            if (f == 60) simulation.SetActive(hanging, 30, false);
            if (f == 90) simulation.SetActive(hanging, 30, true);
            if (f == 100) hanging.DistanceConstraintsEnabled = false;
            if (f == 115) hanging.DistanceConstraintsEnabled = true;
            if (f == 130) simulation.SetPosition(lying, 25, new Vector3(0.3f, -0.5f, 0.1f));
            if (f == 180) simulation.RemoveRope(middle);
            if (f == 200) for (int i = 10; i < 14; i++) simulation.SetActive(lying, i, true);
            if (f == 210) added = simulation.AddRope(Line(new Vector3(0.7f, 0.6f, -0.4f), new Vector3(-0.7f, 0.2f, 0.4f), 25), 0.06f, 0.04f);
            if (added != null) simulation.SetKinematicTarget(added, 0, new Vector3(0.7f, 0.6f, -0.4f));
            simulation.Step(Step, Gravity);
            hash.Add(simulation);
        }
    }

    private static Vector3[] Line(Vector3 from, Vector3 to, int count) =>
        Enumerable.Range(0, count).Select(i => Vector3.Lerp(from, to, i / (float)(count - 1))).ToArray();
}
