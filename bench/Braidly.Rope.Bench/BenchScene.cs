using System.Numerics;
using Braidly.Rope.Blueprints;

namespace Braidly.Rope.Bench;

/// <summary>The scenes measured: rope shapes, their anchors above and pins below, and the tangle test's pin move.</summary>
internal static class BenchScene
{
    public static readonly Vector3 Gravity = new(0, -14, 0);
    public const float Step = 1f / 60f;
    public const float ContactGap = 0.196f;
    public const float FreeGap = 0.203f;

    /// <summary>Four ropes of 64 particles twisted once round each other.</summary>
    public static readonly TwistedRopes FourRopes = new()
    {
        Strands = 4, Turns = 1, Height = 5.6f, EndRadius = 0.4f, CoreRadius = 0.12f, ParticleCount = 64,
    };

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
