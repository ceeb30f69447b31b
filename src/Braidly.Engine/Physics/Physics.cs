/*
 * Answers which collider a ray meets first, with colliders that have shape but no motion.
 * Physics.Raycast normalizes the direction, asks each enabled collider to Intersect the ray in
 * world space, and keeps the smallest distance within the limit. Each shape reads its object's
 * transform at the time of the call, so no state is carried between casts.
 */
namespace Braidly.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>World settings for physics, and ray casts against colliders.</summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);
    public static Vector3 Gravity
    {
        get => EngineInstance.Current.Gravity;
        set => EngineInstance.Current.Gravity = value;
    }

    /// <summary>The nearest collider of a live object hit by <paramref name="ray"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool found = false;
        // SphereCollider solves its quadratic for a direction of length 1, and only then is the
        // distance passed to GetPoint in world units.
        var dir = Vector3.Normalize(ray.Direction);
        var r = new Ray(ray.Origin, dir);
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            if (!c.IsActiveAndEnabled) continue;
            // The found flag is needed because a default hit has distance 0, which no collider
            // could beat. On a tie the earlier collider stays.
            if (c.Intersect(r, out float d) && d <= maxDistance && (!found || d < hit.Distance))
            {
                hit = new RaycastHit(c, r.GetPoint(d), d);
                found = true;
            }
        }
        return found;
    }
}

/// <summary>A shape the pointer and ray casts can hit; it has no dynamics.</summary>
public abstract class Collider : Behaviour
{
    public Vector3 Center { get; set; }
    public abstract bool Intersect(Ray worldRay, out float distance);
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override bool Intersect(Ray ray, out float distance)
    {
        var s = Transform.LossyScale;
        // The largest axis scale sets the radius, so under uneven scale the shape stays a sphere:
        // 0.5 with scale (1, 3, 2) gives 1.5.
        float radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var c = Transform.TransformPoint(Center);
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float disc = b * b - (oc.LengthSquared() - radius * radius);
        distance = 0;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        // Takes the near crossing, or the far one when the origin is inside. Radius 0.5 seen from
        // 5 away gives 4.5; from the centre, 0.5.
        distance = -b - sq >= 0 ? -b - sq : -b + sq;
        return distance >= 0;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Intersect(Ray ray, out float distance)
    {
        // Slab test in the box's local space.
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal) - Center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size / 2;
        // Starting at 0 drops boxes behind the origin and makes a ray that starts inside hit at
        // distance 0.
        float tMin = 0, tMax = float.PositiveInfinity;
        distance = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            // A ray parallel to this pair of faces can't be divided by di; it misses unless it
            // already runs between them.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // d is in local units; turn the local parameter into a world distance.
        var hitWorld = Vector3.Transform(o + Center + d * tMin, Transform.LocalToWorld);
        distance = Vector3.Distance(ray.Origin, hitWorld);
        return true;
    }
}
