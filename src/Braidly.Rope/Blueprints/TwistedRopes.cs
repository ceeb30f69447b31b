using System.Numerics;

namespace Braidly.Rope.Blueprints;

/// <summary>
/// Shapes of several ropes twisted around a common vertical axis: strand k of n starts at angle 2πk/n on a circle
/// of <see cref="EndRadius"/> at the top, winds <see cref="Turns"/> times round the axis, pressed together to
/// <see cref="CoreRadius"/> in the middle, and ends on the same circle at the bottom. Used by the level tools
/// to start a tangle, and by tests and benchmarks as a known tangle.
/// </summary>
public sealed class TwistedRopes
{
    public int Strands { get; init; } = 2;
    public Vector3 Top { get; init; } = Vector3.Zero;
    public float Height { get; init; } = 4.4f;
    public float EndRadius { get; init; } = 0.25f;
    public float CoreRadius { get; init; } = 0.085f;
    public float Turns { get; init; } = 1f;
    /// <summary>Particle spacing; ignored when <see cref="ParticleCount"/> is set.</summary>
    public float Spacing { get; init; } = 0.1f;
    /// <summary>Particles per rope; 0 = as many as <see cref="Spacing"/> gives.</summary>
    public int ParticleCount { get; init; }
    /// <summary>Rest length beyond the shape's own length (0.02 = 2 % slack).</summary>
    public float Slack { get; init; } = 0.02f;
    public float ParticleRadius { get; init; } = RopeBlueprint.DefaultRadius;
    public float ParticleMass { get; init; } = RopeBlueprint.DefaultMass;

    /// <summary>The blueprint of strand <paramref name="strand"/>, in the space of <see cref="Top"/>; first group "start", last group "end".</summary>
    public RopeBlueprint Blueprint(int strand)
    {
        List<Vector3> dense = Curve(strand, 4000);
        float length = 0;
        for (int k = 1; k < dense.Count; k++) length += Vector3.Distance(dense[k - 1], dense[k]);
        int count = ParticleCount > 1 ? ParticleCount : (int)MathF.Round(length / Spacing) + 1;
        float spacing = length / (count - 1);
        Vector3[] points = Resample(dense, count, spacing);
        return RopeBlueprint.FromPositions(points, ParticleRadius, ParticleMass, spacing * (1 + Slack));
    }

    /// <summary>Point where strand <paramref name="strand"/> starts (<paramref name="atTop"/>) or ends.</summary>
    public Vector3 End(int strand, bool atTop) => Curve(strand, 1)[atTop ? 0 : 1];

    private List<Vector3> Curve(int strand, int samples)
    {
        var points = new List<Vector3>(samples + 1);
        float start = 2 * MathF.PI * strand / Strands;
        for (int k = 0; k <= samples; k++)
        {
            float t = k / (float)samples;
            float eased = t * t * (3 - 2 * t);
            float squeeze = MathF.Min(1, MathF.Sin(MathF.PI * t) * 2.5f);
            float radius = EndRadius + (CoreRadius - EndRadius) * squeeze;
            float angle = start + Turns * 2 * MathF.PI * eased;
            points.Add(Top + new Vector3(radius * MathF.Cos(angle), -Height * t, radius * MathF.Sin(angle)));
        }
        return points;
    }

    private static Vector3[] Resample(List<Vector3> dense, int count, float spacing)
    {
        var points = new Vector3[count];
        points[0] = dense[0];
        points[count - 1] = dense[^1];
        int next = 1;
        float walked = 0, target = spacing;
        for (int k = 1; k < dense.Count && next < count - 1; k++)
        {
            float segment = Vector3.Distance(dense[k - 1], dense[k]);
            while (next < count - 1 && walked + segment >= target)
            {
                points[next++] = Vector3.Lerp(dense[k - 1], dense[k], (target - walked) / segment);
                target += spacing;
            }
            walked += segment;
        }
        return points;
    }
}
