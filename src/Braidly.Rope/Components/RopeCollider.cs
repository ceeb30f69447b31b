using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Components;

/// <summary>
/// A solid shape on a scene object that rope particles cannot enter (pins, the board). Ropes pass through the
/// colliders of objects they are attached to, so a rope does not fight its own pin.
/// </summary>
public sealed class RopeCollider : Behaviour
{
    public ColliderKind Shape { get; set; } = ColliderKind.Sphere;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Radius of a sphere or capsule (in local units).</summary>
    public float Radius { get; set; } = 0.1f;

    /// <summary>Half length of a capsule's core segment along local Y.</summary>
    public float HalfHeight { get; set; }

    /// <summary>Half size of a box along its local axes.</summary>
    public Vector3 HalfExtents { get; set; } = new(0.5f);

    /// <summary>The shape placed in the world by the object's transform.</summary>
    public ColliderShape WorldShape()
    {
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        Vector3 center = Transform.TransformPoint(Center);
        Quaternion rotation = Transform.Rotation;
        return Shape switch
        {
            ColliderKind.Sphere => ColliderShape.Sphere(center, Radius * largest),
            ColliderKind.Capsule => ColliderShape.Capsule(center, rotation, Radius * MathF.Max(scale.X, scale.Z), HalfHeight * scale.Y),
            _ => ColliderShape.Box(center, rotation, HalfExtents * scale),
        };
    }
}
