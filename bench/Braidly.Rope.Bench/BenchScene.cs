using System.Numerics;
using Braidly.Game;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Bench;

/// <summary>The scenes measured: rope shapes, their anchors above and pins below, and the tangle test's pin move.</summary>
internal static class BenchScene
{
    public static readonly Vector3 Gravity = StageTuning.Gravity;
    public const float Step = 1f / 60f;
    /// <summary>Ropes wound round each other keep closer than a four-rope level's untangle gap; apart, further than the gap.</summary>
    public const float ContactGap = StageTuning.FourRopeUntangleGap;
    public const float FreeGap = StageTuning.UntangleGap;

    /// <summary>Four ropes of 64 particles twisted once round each other.</summary>
    public static readonly TwistedRopes FourRopes = new()
    {
        Strands = 4, Turns = 1, Height = 5.6f, EndRadius = 0.4f, CoreRadius = 0.12f, ParticleCount = 64,
    };

    /// <summary>
    /// <paramref name="ropes"/> / 4 tangles of four ropes of <paramref name="particles"/> each, twisted once like
    /// <see cref="FourRopes"/> and standing 2 units apart in a row, so that every rope has as many neighbours at every size.
    /// </summary>
    public static RopeBlueprint[] Tangles(int ropes, int particles)
    {
        var blueprints = new List<RopeBlueprint>();
        for (int k = 0; k < ropes / 4; k++)
        {
            var shape = new TwistedRopes
            {
                Strands = 4, Turns = 1, Height = FourRopes.Height * particles / 64f, EndRadius = 0.4f, CoreRadius = 0.12f,
                ParticleCount = particles, Top = new Vector3(2 * k - (ropes / 4 - 1), 0, 0),
            };
            blueprints.AddRange(Blueprints(shape));
        }
        return blueprints.ToArray();
    }

    /// <summary>The solids of a level under and above a scene: the board under the pins, the bar through the anchors, a stem on each pin.</summary>
    public static Solids SolidsFor(RopeBlueprint[] blueprints)
    {
        float pinY = blueprints.Min(b => b.Positions[^1].Y), anchorY = blueprints.Max(b => b.Positions[0].Y);
        float reach = blueprints.Max(b => MathF.Max(MathF.Abs(b.Positions[^1].X), MathF.Abs(b.Positions[^1].Z))) + 0.8f;
        return new Solids(
            Board: ColliderShape.Box(new Vector3(0, pinY - 0.05f, 0), Quaternion.Identity, new Vector3(reach, 0.05f, reach)),
            Bar: ColliderShape.Capsule(new Vector3(0, anchorY + 0.06f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 0.06f, reach),
            Stems: blueprints.Select((b, r) => Stem(b.Positions[^1], r)).ToArray());
    }

    /// <summary>A pin's stem standing on the board at <paramref name="pin"/>; its own rope <paramref name="rope"/> passes through it.</summary>
    public static ColliderShape Stem(Vector3 pin, int rope)
    {
        ColliderShape stem = ColliderShape.Capsule(pin + new Vector3(0, 0.155f, 0), Quaternion.Identity, 0.04f, 0.155f);
        stem.IgnoredRopes = 1UL << rope;
        return stem;
    }

    public sealed record Solids(ColliderShape Board, ColliderShape Bar, ColliderShape[] Stems);

    /// <summary>The two-rope twist of the rope tests.</summary>
    public static readonly TwistedRopes Pair = new() { Strands = 2, Turns = 1 };

    public static RopeBlueprint[] Blueprints(TwistedRopes shape) =>
        Enumerable.Range(0, shape.Strands).Select(shape.Blueprint).ToArray();

    /// <summary>Where rope 2's pin is <paramref name="t"/> seconds into the move that unwinds the pair (one circle round pin 1 in 1.5 s).</summary>
    public static Vector3 UnwindingPin(Vector3 pin1, Vector3 pin2Start, float t)
    {
        float radius = Vector3.Distance(pin1, pin2Start);
        float start = MathF.Atan2(pin2Start.Z - pin1.Z, pin2Start.X - pin1.X);
        float angle = start - 2 * MathF.PI * MathF.Min(1, t / 1.5f);
        return pin1 + radius * new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
    }

    public static float MinDistance(IReadOnlyList<Vector3> a, IReadOnlyList<Vector3> b)
    {
        float min = 10;
        foreach (Vector3 p in a)
            foreach (Vector3 q in b)
                min = MathF.Min(min, Vector3.Distance(p, q));
        return min;
    }
}
