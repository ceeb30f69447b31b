using System.Numerics;

namespace Braidly.Rope.Simulation;

public enum ColliderKind
{
    Sphere,
    /// <summary>A capsule along its local Y axis: <see cref="ColliderShape.HalfHeight"/> is the half length of the core segment.</summary>
    Capsule,
    /// <summary>An oriented box with <see cref="ColliderShape.HalfExtents"/>.</summary>
    Box,
}

/// <summary>A solid the particles are kept out of, in world space, refreshed by the owner before each step.</summary>
public struct ColliderShape
{
    public ColliderKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public float Radius;
    public float HalfHeight;
    public Vector3 HalfExtents;

    /// <summary>Bit r set = rope with <see cref="RopeBody.Index"/> r passes through this collider (for example its own pin).</summary>
    public ulong IgnoredRopes;

    public static ColliderShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ColliderKind.Sphere, Center = center, Rotation = Quaternion.Identity, Radius = radius };

    public static ColliderShape Capsule(Vector3 center, Quaternion rotation, float radius, float halfHeight) =>
        new() { Kind = ColliderKind.Capsule, Center = center, Rotation = rotation, Radius = radius, HalfHeight = halfHeight };

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new() { Kind = ColliderKind.Box, Center = center, Rotation = rotation, HalfExtents = halfExtents };

    /// <summary>Radius of a sphere round <see cref="Center"/> that holds the whole shape.</summary>
    public readonly float BoundingRadius() => Kind switch
    {
        ColliderKind.Sphere => Radius,
        ColliderKind.Capsule => Radius + HalfHeight,
        _ => HalfExtents.Length(),
    };

    /// <summary>
    /// Finds how deep a sphere of <paramref name="radius"/> at <paramref name="p"/> sinks into this shape.
    /// Returns false when it does not touch; otherwise <paramref name="normal"/> points out of the shape.
    /// </summary>
    public readonly bool Penetration(Vector3 p, float radius, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        switch (Kind)
        {
            case ColliderKind.Sphere:
                return SpherePenetration(p, Center, Radius + radius, out normal, out depth);
            case ColliderKind.Capsule:
            {
                Vector3 axis = Vector3.Transform(Vector3.UnitY, Rotation);
                float t = Math.Clamp(Vector3.Dot(p - Center, axis), -HalfHeight, HalfHeight);
                return SpherePenetration(p, Center + axis * t, Radius + radius, out normal, out depth);
            }
            default:
                return BoxPenetration(p, radius, out normal, out depth);
        }
    }

    private static bool SpherePenetration(Vector3 p, Vector3 c, float reach, out Vector3 normal, out float depth)
    {
        Vector3 d = p - c;
        float dist2 = d.LengthSquared();
        normal = default;
        depth = 0;
        if (dist2 >= reach * reach) return false;
        float dist = MathF.Sqrt(dist2);
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = reach - dist;
        return true;
    }

    private readonly bool BoxPenetration(Vector3 p, float radius, out Vector3 normal, out float depth)
    {
        Quaternion inverse = Quaternion.Conjugate(Rotation);
        Vector3 local = Vector3.Transform(p - Center, inverse);
        Vector3 clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        Vector3 d = local - clamped;
        float dist2 = d.LengthSquared();
        normal = default;
        depth = 0;
        if (dist2 > 1e-12f)
        {
            if (dist2 >= radius * radius) return false;
            float dist = MathF.Sqrt(dist2);
            normal = Vector3.Transform(d / dist, Rotation);
            depth = radius - dist;
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        Vector3 toFace = HalfExtents - Vector3.Abs(local);
        Vector3 n;
        float inside;
        if (toFace.X <= toFace.Y && toFace.X <= toFace.Z) { n = new Vector3(MathF.Sign(local.X) >= 0 ? 1 : -1, 0, 0); inside = toFace.X; }
        else if (toFace.Y <= toFace.Z) { n = new Vector3(0, MathF.Sign(local.Y) >= 0 ? 1 : -1, 0); inside = toFace.Y; }
        else { n = new Vector3(0, 0, MathF.Sign(local.Z) >= 0 ? 1 : -1); inside = toFace.Z; }
        normal = Vector3.Transform(n, Rotation);
        depth = inside + radius;
        return true;
    }
}
