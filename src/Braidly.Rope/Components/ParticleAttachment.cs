using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Components;

/// <summary>
/// Holds a particle group of the rope on the same object to a target object. The particles keep the offset to
/// the target they had when the attachment was bound and follow it kinematically. Disabling the attachment lets
/// the particles go; enabling it again binds them where they are then.
/// </summary>
public sealed class ParticleAttachment : Behaviour
{
    private SceneObject? _target;
    private ParticleGroup? _group;
    private int[] _particles = Array.Empty<int>();
    private Vector3[] _offsets = Array.Empty<Vector3>();
    private bool _bound;

    /// <summary>The object the particles follow.</summary>
    public SceneObject? Target
    {
        get => _target;
        set
        {
            Release();
            _target = value;
            Actor?.Solver?.ForgetColliders(); // the ropes the target's colliders let through
            Rebind();
        }
    }

    public ParticleGroup? ParticleGroup
    {
        get => _group;
        set { Release(); _group = value; Rebind(); }
    }

    public RopeActor? Actor => GetComponent<RopeActor>();

    /// <summary>The particles the attachment holds and their offsets in the target's space; empty while it holds none.</summary>
    internal IEnumerable<(int Particle, Vector3 Offset)> Held =>
        _bound ? _particles.Zip(_offsets) : Enumerable.Empty<(int, Vector3)>();

    /// <summary>Binds the group's particles to the target at their present offset (done when the rope loads or the attachment is enabled).</summary>
    internal void Rebind()
    {
        _bound = false;
        RopeActor? actor = Actor;
        if (!IsActiveAndEnabled || actor == null || !actor.IsLoaded || _target == null || _target.IsDestroyed || _group == null) return;
        _particles = _group.ParticleIndices.Where(i => i >= 0 && i < actor.ParticleCount).ToArray();
        _offsets = new Vector3[_particles.Length];
        for (int k = 0; k < _particles.Length; k++)
            _offsets[k] = _target.Transform.InverseTransformPoint(actor.GetParticlePosition(_particles[k]));
        _bound = true;
    }

    internal void Apply(RopeActor actor)
    {
        if (!_bound) Rebind();
        // Only a target that is there binds the particles, so a bound attachment has one.
        if (!_bound || _target == null) return;
        if (_target.IsDestroyed)
        {
            Release();
            return;
        }
        RopeSimulation simulation = actor.LoadedSimulation;
        RopeBody body = actor.LoadedBody;
        Matrix4x4 toWorld = _target.Transform.LocalToWorld;
        for (int k = 0; k < _particles.Length; k++)
            simulation.SetKinematicTarget(body, _particles[k], Vector3.Transform(_offsets[k], toWorld));
    }

    protected override void OnEnable() => Rebind();

    protected override void OnDisable() => Release();

    protected override void OnCloned(Component original)
    {
        _bound = false;
        _group = _group?.Clone();
    }

    private void Release()
    {
        if (!_bound) return;
        _bound = false;
        RopeActor? actor = Actor;
        if (actor == null || !actor.IsLoaded) return;
        foreach (int i in _particles) actor.LoadedSimulation.ReleaseKinematic(actor.LoadedBody, i);
    }
}
