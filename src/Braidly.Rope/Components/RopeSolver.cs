using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Components;

/// <summary>
/// Runs the rope simulation for the rope actors below its object, one step per physics step with the engine's
/// gravity. <see cref="Actors"/> lists the loaded actors in hierarchy order (depth first, sibling order).
/// </summary>
public sealed class RopeSolver : Behaviour
{
    private RopeSimulation? _simulation;
    private RopeActor[] _actors = Array.Empty<RopeActor>();
    /// <summary>The scene's enabled colliders in scene order, each with the ropes attached to it or above it, which pass through it.</summary>
    private List<(RopeCollider Collider, ulong PassedBy)> _colliders = new();
    /// <summary>The <see cref="SceneObject.StructureVersion"/> <see cref="_colliders"/> was found at; -1 when it is to be found again.</summary>
    private long _collidersFoundAt = -1;

    public SimulationSettings Settings { get; private set; } = new();

    /// <summary>
    /// The particle simulation; its ropes are the loaded actors' ropes, added and removed by the actors as they load
    /// and unload (the solver then finds again which ropes pass through which collider).
    /// </summary>
    public RopeSimulation Simulation => _simulation ??= new RopeSimulation(Settings);

    /// <summary>Rope actors loaded into this solver, in hierarchy order.</summary>
    public IReadOnlyList<RopeActor> Actors => _actors;

    /// <summary>Whether particles collide with the <see cref="RopeCollider"/>s in the scene.</summary>
    public bool CollideWithColliders { get; set; } = true;

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>Advances every loaded rope by <paramref name="dt"/> seconds (normally called by the physics step).</summary>
    public void Step(float dt)
    {
        foreach (RopeActor actor in _actors) actor.ApplyAttachments();
        GatherColliders();
        Simulation.Step(dt, Physics.Gravity);
    }

    /// <summary>
    /// Steps the ropes by themselves in steps of <paramref name="dt"/>: at least <paramref name="minSeconds"/>, then
    /// until no active particle moved faster than <paramref name="restSpeed"/> over the last step, at most
    /// <paramref name="maxSeconds"/> in all. Ropes loaded a little off their rest come to rest before anything
    /// watches them. Returns the seconds stepped.
    /// </summary>
    public float Settle(float dt, float minSeconds, float maxSeconds, float restSpeed)
    {
        int least = (int)MathF.Ceiling(minSeconds / dt - 1e-4f), most = (int)MathF.Ceiling(maxSeconds / dt - 1e-4f);
        var before = new Vector3[Simulation.ParticleCount];
        float limit = restSpeed * dt;
        for (int s = 1; s <= most; s++)
        {
            Simulation.Positions.CopyTo(before);
            Step(dt);
            if (s >= least && LargestMove(before) < limit) return s * dt;
        }
        return most * dt;
    }

    /// <summary>The longest way an active particle went from <paramref name="before"/> (the positions a step ago) to now.</summary>
    private float LargestMove(Vector3[] before)
    {
        float largest = 0;
        foreach (RopeActor actor in _actors)
            for (int i = 0; i < actor.ParticleCount; i++)
                if (actor.IsParticleActive(i))
                    largest = MathF.Max(largest, Vector3.Distance(actor.GetParticlePosition(i), before[actor.LoadedBody.Start + i]));
        return largest;
    }

    internal void RefreshActors()
    {
        _actors = SceneObject.GetComponentsInChildren<RopeActor>(includeInactive: true)
            .Where(a => a.IsLoaded && a.Solver == this)
            .ToArray();
        ForgetColliders();
    }

    /// <summary>
    /// The colliders are found again before the next step: the ropes they let through changed in a way the scene's
    /// <see cref="SceneObject.StructureVersion"/> does not count (a rope loaded or unloaded, an attachment's target).
    /// </summary>
    internal void ForgetColliders() => _collidersFoundAt = -1;

    /// <summary>
    /// Places the solids for this step: every enabled collider in the scene, in scene order, where its object stands
    /// now. Which colliders there are and which ropes pass through each is found again only when the scene changed.
    /// </summary>
    private void GatherColliders()
    {
        List<ColliderShape> shapes = Simulation.Colliders;
        shapes.Clear();
        if (!CollideWithColliders) return;
        if (_collidersFoundAt != SceneObject.StructureVersion) FindColliders();
        foreach (var (collider, passedBy) in _colliders)
        {
            ColliderShape shape = collider.WorldShape();
            shape.IgnoredRopes = passedBy;
            shapes.Add(shape);
        }
    }

    private void FindColliders()
    {
        _colliders.Clear();
        foreach (RopeCollider collider in SceneObject.FindObjectsOfType<RopeCollider>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            ulong passedBy = 0;
            foreach (RopeActor actor in _actors)
                if (actor.IsAttachedTo(collider.Transform) && actor.LoadedBody.Index < 64)
                    passedBy |= 1UL << actor.LoadedBody.Index;
            _colliders.Add((collider, passedBy));
        }
        _collidersFoundAt = SceneObject.StructureVersion;
    }

    protected override void OnCloned(Component original)
    {
        // A copied solver starts with a simulation of its own; its actors load into it when they wake.
        _simulation = null;
        _actors = Array.Empty<RopeActor>();
        _colliders = new();
        _collidersFoundAt = -1;
        Settings = Settings.Clone();
    }
}
