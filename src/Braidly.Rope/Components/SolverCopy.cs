using System.Runtime.CompilerServices;
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Components;

/// <summary>
/// A detached copy of a solver's ropes, for trying moves ahead without touching the live scene. It holds a clone of
/// the simulation and, for each of the solver's actors, the particles its attachments hold and the objects they
/// follow. <see cref="Step"/> runs the solver's own step on the copy, with every attachment target and every
/// collider under it moved by the displacement the caller gives for that target (pins travel, the bar stays).
/// </summary>
public sealed class SolverCopy
{
    private readonly RopeBody?[] _bodies;
    private readonly List<Held>[] _held;
    private readonly List<(ColliderShape Shape, SceneObject? Follows, int[] PassedBy)> _colliders = new();
    private readonly Vector3 _gravity;

    private readonly record struct Held(SceneObject Target, int Particle, Vector3 Start);

    private SolverCopy(RopeSolver solver)
    {
        Simulation = solver.Simulation.Clone();
        _gravity = Physics.Gravity;
        var actors = solver.Actors;
        _bodies = new RopeBody[actors.Count];
        _held = new List<Held>[actors.Count];
        var targets = new HashSet<SceneObject>();
        for (int a = 0; a < actors.Count; a++)
        {
            RopeActor actor = actors[a];
            _bodies[a] = actor.IsLoaded ? Simulation.Ropes[actor.LoadedBody.Index] : null;
            _held[a] = new List<Held>();
            if (_bodies[a] == null) continue;
            foreach (ParticleAttachment attachment in actor.Attachments)
            {
                if (!attachment.IsActiveAndEnabled || attachment.Target == null || attachment.ParticleGroup == null) continue;
                targets.Add(attachment.Target);
                foreach (int i in attachment.ParticleGroup.ParticleIndices)
                    if (i >= 0 && i < actor.ParticleCount) _held[a].Add(new Held(attachment.Target, i, actor.GetParticlePosition(i)));
            }
        }
        if (!solver.CollideWithColliders) return;
        foreach (RopeCollider collider in SceneObject.FindObjectsOfType<RopeCollider>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            var passedBy = Enumerable.Range(0, actors.Count)
                .Where(a => _bodies[a] != null && actors[a].IsAttachedTo(collider.Transform)).ToArray();
            SceneObject? follows = null;
            for (Transform? x = collider.Transform; x != null && follows == null; x = x.Parent)
                if (targets.Contains(x.SceneObject)) follows = x.SceneObject;
            _colliders.Add((collider.WorldShape(), follows, passedBy));
        }
    }

    private SolverCopy(SolverCopy other)
    {
        Simulation = other.Simulation.Clone();
        _gravity = other._gravity;
        _bodies = other._bodies.Select(b => b is { InSimulation: true } ? Simulation.Ropes[b.Index] : null).ToArray();
        _held = other._held.Select(h => new List<Held>(h)).ToArray();
        _colliders.AddRange(other._colliders);
    }

    /// <summary>Copies the solver's ropes as they are now.</summary>
    public static SolverCopy Of(RopeSolver solver) => new(solver);

    /// <summary>An independent copy of this copy as it is now: stepping either leaves the other alone.</summary>
    public SolverCopy Fork() => new(this);

    /// <summary>The copied simulation.</summary>
    public RopeSimulation Simulation { get; }

    /// <summary>Number of actors copied, in the solver's <see cref="RopeSolver.Actors"/> order.</summary>
    public int ActorCount => _bodies.Length;

    /// <summary>Whether actor <paramref name="actor"/>'s rope is still in the copy.</summary>
    public bool Has(int actor) => _bodies[actor] is { InSimulation: true };

    public int ParticleCount(int actor) => _bodies[actor]?.Count ?? 0;

    private RopeBody Body(int actor) =>
        _bodies[actor] ?? throw new InvalidOperationException($"actor {actor} had no rope in the solver when the copy was taken");

    public Vector3 Position(int actor, int particle) => Simulation.GetPosition(Body(actor), particle);

    public bool IsActive(int actor, int particle) => Simulation.IsActive(Body(actor), particle);

    /// <summary>The per-rope switch of the distance constraints, as on <see cref="RopeActor.DistanceConstraintsEnabled"/>.</summary>
    public void SetDistanceConstraints(int actor, bool enabled)
    {
        if (Has(actor)) Body(actor).DistanceConstraintsEnabled = enabled;
    }

    /// <summary>Lets go of the particles of <paramref name="actor"/> held by <paramref name="target"/>, as disabling the attachment does.</summary>
    public void Detach(int actor, SceneObject target)
    {
        if (!Has(actor)) return;
        foreach (Held h in _held[actor])
            if (h.Target == target) Simulation.ReleaseKinematic(Body(actor), h.Particle);
        _held[actor].RemoveAll(h => h.Target == target);
    }

    /// <summary>Drops the solids under <paramref name="target"/>, as deactivating that object takes them out of the scene.</summary>
    public void DropSolidsOf(SceneObject target) => _colliders.RemoveAll(c => c.Follows == target);

    /// <summary>Takes the rope out of the copy, as deactivating its object takes it out of the solver.</summary>
    public void Remove(int actor)
    {
        if (!Has(actor)) return;
        Simulation.RemoveRope(Body(actor));
        _held[actor].Clear();
    }

    /// <summary>
    /// One solver step of <paramref name="dt"/> seconds: every held particle follows its target moved by
    /// <paramref name="displacement"/>(target) from where it was when the copy was taken, and so do the colliders under it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt, Func<SceneObject, Vector3> displacement)
    {
        for (int a = 0; a < _bodies.Length; a++)
        {
            if (!Has(a)) continue;
            foreach (Held h in _held[a]) Simulation.SetKinematicTarget(Body(a), h.Particle, h.Start + displacement(h.Target));
        }
        List<ColliderShape> shapes = Simulation.Colliders;
        shapes.Clear();
        foreach (var (shape, follows, passedBy) in _colliders)
        {
            ColliderShape moved = shape;
            if (follows != null) moved.Center += displacement(follows);
            foreach (int a in passedBy)
                if (Has(a) && Body(a).Index < 64) moved.IgnoredRopes |= 1UL << Body(a).Index;
            shapes.Add(moved);
        }
        Simulation.Step(dt, _gravity);
    }
}
