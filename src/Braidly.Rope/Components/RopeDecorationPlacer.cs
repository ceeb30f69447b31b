using System.Numerics;
using Braidly.Engine;

namespace Braidly.Rope.Components;

/// <summary>
/// Places copies of a template along the rope on the same object, one every <see cref="Every"/> particles
/// starting with the first, and keeps them on the rope, each turned so that its local Y axis runs along it.
/// The copies are children of the rope's object; <see cref="Instances"/> lists them in rope order.
/// </summary>
public sealed class RopeDecorationPlacer : Behaviour
{
    private readonly List<SceneObject> _instances = new();

    /// <summary>What is copied along the rope.</summary>
    public Template? Template { get; set; }

    /// <summary>Particles between two copies.</summary>
    public int Every { get; set; } = 4;

    /// <summary>Local scale given to every copy.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    public IReadOnlyList<SceneObject> Instances => _instances;

    /// <summary>The copy at the start of the rope, or null before the copies are placed.</summary>
    public SceneObject? FirstInstance
 => _instances.Count > 0 ? _instances[0] : null;

    protected override void LateUpdate() => Place();

    /// <summary>Creates the copies if needed and moves them onto the rope (runs after every frame).</summary>
    public void Place()
    {
        RopeActor? actor = GetComponent<RopeActor>();
        if (actor == null || actor.ParticleCount < 2 || Template == null) return;
        int every = Math.Max(1, Every);
        _instances.RemoveAll(o => o.IsDestroyed);
        if (_instances.Count == 0)
        {
            for (int i = 0; i < actor.ParticleCount; i += every)
            {
                SceneObject copy = Template.Instantiate(Transform);
                copy.Transform.LocalScale = Scale;
                _instances.Add(copy);
            }
        }
        for (int k = 0; k < _instances.Count; k++)
        {
            int i = Math.Min(k * every, actor.ParticleCount - 1);
            Vector3 here = actor.GetParticlePosition(i);
            Vector3 next = actor.GetParticlePosition(Math.Min(i + 1, actor.ParticleCount - 1));
            Vector3 before = actor.GetParticlePosition(Math.Max(i - 1, 0));
            Transform t = _instances[k].Transform;
            t.Position = here;
            t.Rotation = AlongRope(next - before);
            _instances[k].SetActive(actor.IsParticleActive(i));
        }
    }

    private static Quaternion AlongRope(Vector3 direction)
    {
        float length = direction.Length();
        if (length < 1e-6f) return Quaternion.Identity;
        Vector3 d = direction / length;
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Cross(Vector3.UnitY, d);
        return Quaternion.Normalize(new Quaternion(axis, 1 + dot));
    }
}
