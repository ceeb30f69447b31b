using System.Runtime.CompilerServices;
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Components;

/// <summary>
/// A detached copy of a solver's ropes, for trying moves ahead without touching the live scene. It holds a clone of
/// the simulation and, for each of the solver's actors, the particles its attachments hold, the objects they follow
/// and their offsets in those objects' space, and the solids the solver gathers. <see cref="Step"/> runs the solver's
/// own step on the copy, with every attachment target, and every solid under it, placed where the caller says the
/// target stands (pins travel, the bar stays): given the targets' transforms as the scene would have them, a step of
/// the copy computes what a step of the solver computes, bit for bit.
/// </summary>
public sealed class SolverCopy
{
    private readonly RopeBody?[] _bodies;
    private readonly List<Held>[] _held;
    private readonly List<Solid> _colliders = new();
    private readonly Vector3 _gravity;

    /// <param name="Standing">Where the particle is held while its target stands where it stood when the copy was taken.</param>
    private readonly record struct Held(SceneObject Target, int Particle, Vector3 Offset, Vector3 Standing);

    /// <param name="Shape">The solid as the solver gathered it when the copy was taken.</param>
    /// <param name="Follows">The attachment target the solid lies under, or null.</param>
    /// <param name="Center">The solid's centre in its own object's space.</param>
    /// <param name="Chain">The local matrices of the solid's object and its parents below <paramref name="Follows"/>, the object's own first.</param>
    /// <param name="PassedBy">The actors attached to the solid's object or a parent of it, which pass through it.</param>
    private readonly record struct Solid(ColliderShape Shape, SceneObject? Follows, Vector3 Center, Matrix4x4[] Chain, int[] PassedBy);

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
                if (!attachment.IsActiveAndEnabled || attachment.Target is not { } target) continue;
                targets.Add(target);
                foreach (var (i, offset) in attachment.Held)
                    _held[a].Add(new Held(target, i, offset, target.Transform.TransformPoint(offset)));
            }
        }
        if (!solver.CollideWithColliders) return;
        foreach (RopeCollider collider in SceneObject.FindObjectsOfType<RopeCollider>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            var passedBy = Enumerable.Range(0, actors.Count)
                .Where(a => _bodies[a] != null && actors[a].IsAttachedTo(collider.Transform)).ToArray();
            SceneObject? follows = null;
            var chain = new List<Matrix4x4>();
            for (Transform? x = collider.Transform; x != null && follows == null; x = x.Parent)
            {
                if (targets.Contains(x.SceneObject)) follows = x.SceneObject;
                else chain.Add(x.LocalMatrix);
            }
            _colliders.Add(new Solid(collider.WorldShape(), follows, collider.Center, follows == null ? Array.Empty<Matrix4x4>() : chain.ToArray(), passedBy));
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
    /// One solver step of <paramref name="dt"/> seconds. <paramref name="poseOf"/> gives where an attachment target stands
    /// now, as its local-to-world matrix, or null for a target that stands where it stood when the copy was taken: every
    /// held particle follows its target at its offset, and so do the solids under the target.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt, Func<SceneObject, Matrix4x4?> poseOf)
    {
        for (int a = 0; a < _bodies.Length; a++)
        {
            if (!Has(a)) continue;
            foreach (Held h in _held[a])
                Simulation.SetKinematicTarget(Body(a), h.Particle, poseOf(h.Target) is { } pose ? Vector3.Transform(h.Offset, pose) : h.Standing);
        }
        List<ColliderShape> shapes = Simulation.Colliders;
        shapes.Clear();
        foreach (var solid in _colliders)
        {
            ColliderShape shape = solid.Shape;
            if (solid.Follows != null && poseOf(solid.Follows) is { } pose)
            {
                // as the solid's transform composes it: its own local matrix times its parent's local-to-world, up to the target
                Matrix4x4 toWorld = pose;
                for (int k = solid.Chain.Length - 1; k >= 0; k--) toWorld = solid.Chain[k] * toWorld;
                shape.Center = Vector3.Transform(solid.Center, toWorld);
            }
            foreach (int a in solid.PassedBy)
                if (Has(a) && Body(a).Index < 64) shape.IgnoredRopes |= 1UL << Body(a).Index;
            shapes.Add(shape);
        }
        Simulation.Step(dt, _gravity);
    }
}
