using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Components;

/// <summary>
/// One rope: a blueprint loaded into the <see cref="RopeSolver"/> above it. Assigning <see cref="Blueprint"/>
/// loads the rope at once (at the blueprint's positions placed by this object's transform) and raises
/// <see cref="BlueprintLoaded"/>. Disabling the object takes the rope out of the solver; enabling it again
/// loads the blueprint afresh. Particle positions are in world space.
/// </summary>
public sealed class RopeActor : Behaviour
{
    private RopeBlueprint? _blueprint;
    private RopeSolver? _solver;
    private RopeBody? _body;
    private Vector3[] _lastPositions = Array.Empty<Vector3>();
    private bool _distanceConstraintsEnabled = true;

    /// <summary>Raised when a blueprint has been loaded into the solver, with this actor and the blueprint.</summary>
    public event Action<RopeActor, RopeBlueprint>? BlueprintLoaded;

    /// <summary>The rope's blueprint. Pass a private copy (<see cref="RopeBlueprint.Clone"/>): the actor keeps the instance.</summary>
    public RopeBlueprint? Blueprint
    {
        get => _blueprint;
        set
        {
            value?.Validate();
            Unload();
            _blueprint = value;
            if (IsActiveAndEnabled) Load();
        }
    }

    /// <summary>The solver the rope is loaded into; null before it first loads.</summary>
    public RopeSolver? Solver => _solver;

    /// <summary>True while the rope is in its solver's simulation.</summary>
    [MemberNotNullWhen(true, nameof(_body), nameof(_solver))]
    public bool IsLoaded => _body != null && _solver != null && _body.InSimulation;

    /// <summary>The rope in the solver's simulation; only asked of a loaded actor.</summary>
    internal RopeBody LoadedBody => IsLoaded ? _body : throw NotLoaded();

    /// <summary>The simulation the rope is in; only asked of a loaded actor.</summary>
    internal RopeSimulation LoadedSimulation => IsLoaded ? _solver.Simulation : throw NotLoaded();

    private InvalidOperationException NotLoaded() => new($"rope '{Name}' is not loaded");

    public int ParticleCount => _blueprint?.ParticleCount ?? 0;

    public float ParticleRadius => _blueprint?.ParticleRadius ?? 0;

    public IReadOnlyList<ParticleGroup> Groups => _blueprint?.Groups ?? (IReadOnlyList<ParticleGroup>)Array.Empty<ParticleGroup>();

    /// <summary>The anchored end.</summary>
    public ParticleGroup? FirstGroup => _blueprint?.FirstGroup;

    /// <summary>The pin end.</summary>
    public ParticleGroup? LastGroup => _blueprint?.LastGroup;

    /// <summary>The per-rope switch of the distance constraints: off, the rope goes slack and stretches.</summary>
    public bool DistanceConstraintsEnabled
    {
        get => _distanceConstraintsEnabled;
        set
        {
            _distanceConstraintsEnabled = value;
            if (_body != null) _body.DistanceConstraintsEnabled = value;
        }
    }

    /// <summary>The attachments on this rope's object.</summary>
    public ParticleAttachment[] Attachments => GetComponents<ParticleAttachment>();

    /// <summary>World position of particle <paramref name="index"/>; the last simulated (or rest) position while not loaded.</summary>
    public Vector3 GetParticlePosition(int index)
    {
        RopeBlueprint blueprint = CheckIndex(index);
        if (IsLoaded) return _solver.Simulation.GetPosition(_body, index);
        if (_lastPositions.Length == ParticleCount) return _lastPositions[index];
        return Transform.TransformPoint(blueprint.Positions[index]);
    }

    public Vector3 GetParticleVelocity(int index)
    {
        CheckIndex(index);
        return IsLoaded ? _solver.Simulation.GetVelocity(_body, index) : Vector3.Zero;
    }

    /// <summary>Moves a particle to <paramref name="position"/> (world space) at rest.</summary>
    public void SetParticlePosition(int index, Vector3 position)
    {
        CheckIndex(index);
        if (IsLoaded) _solver.Simulation.SetPosition(_body, index, position);
    }

    public bool IsParticleActive(int index)
    {
        RopeBlueprint blueprint = CheckIndex(index);
        return IsLoaded ? _solver.Simulation.IsActive(_body, index) : blueprint.IsActive(index);
    }

    /// <summary>Inactive particles stay where they are and take part in no constraint or collision.</summary>
    public void SetParticleActive(int index, bool active)
    {
        CheckIndex(index);
        if (IsLoaded) _solver.Simulation.SetActive(_body, index, active);
    }

    public int ActiveParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < ParticleCount; i++) if (IsParticleActive(i)) n++;
            return n;
        }
    }

    /// <summary>Index of the last active particle, or -1 when none is active.</summary>
    public int LastActiveParticle
    {
        get
        {
            for (int i = ParticleCount - 1; i >= 0; i--) if (IsParticleActive(i)) return i;
            return -1;
        }
    }

    /// <summary>Appends the world positions of the active particles, in rope order.</summary>
    public void GetActivePositions(List<Vector3> into)
    {
        for (int i = 0; i < ParticleCount; i++)
            if (IsParticleActive(i)) into.Add(GetParticlePosition(i));
    }

    /// <summary>Sum of the distances between neighbouring active particles.</summary>
    public float CurrentLength()
    {
        float length = 0;
        int previous = -1;
        for (int i = 0; i < ParticleCount; i++)
        {
            if (!IsParticleActive(i)) continue;
            if (previous >= 0) length += Vector3.Distance(GetParticlePosition(previous), GetParticlePosition(i));
            previous = i;
        }
        return length;
    }

    /// <summary>Length of the rope at rest between its first and last active particle.</summary>
    public float RestLength()
    {
        int first = -1, last = -1;
        for (int i = 0; i < ParticleCount; i++)
            if (IsParticleActive(i)) { if (first < 0) first = i; last = i; }
        // An active particle means the rope has a blueprint.
        return first < 0 ? 0 : (last - first) * _blueprint!.EffectiveRestLength();
    }

    /// <summary>Attaches <paramref name="group"/> to <paramref name="target"/>: its particles keep their present offset to the target and follow it.</summary>
    public ParticleAttachment Attach(ParticleGroup group, SceneObject target)
    {
        var attachment = SceneObject.AddComponent<ParticleAttachment>();
        attachment.ParticleGroup = group;
        attachment.Target = target;
        return attachment;
    }

    /// <summary>
    /// The rope as it is now as a new blueprint: positions in this object's local space, the same radius, mass,
    /// rest length, active flags and groups. The level tools save tangled shapes this way.
    /// </summary>
    public RopeBlueprint CaptureBlueprint()
    {
        if (_blueprint == null) throw new InvalidOperationException("The rope has no blueprint.");
        RopeBlueprint copy = _blueprint.Clone();
        copy.RestLength = _blueprint.EffectiveRestLength();
        copy.Active.Clear();
        bool allActive = true;
        for (int i = 0; i < ParticleCount; i++)
        {
            copy.Positions[i] = Transform.InverseTransformPoint(GetParticlePosition(i));
            bool active = IsParticleActive(i);
            copy.Active.Add(active);
            allActive &= active;
        }
        if (allActive) copy.Active.Clear();
        return copy;
    }

    /// <summary>True when an enabled attachment of this rope holds it to <paramref name="t"/> or to an object above it.</summary>
    internal bool IsAttachedTo(Transform t)
    {
        foreach (ParticleAttachment attachment in Attachments)
        {
            if (!attachment.IsActiveAndEnabled || attachment.Target == null) continue;
            for (Transform? x = t; x != null; x = x.Parent)
                if (x == attachment.Target.Transform) return true;
        }
        return false;
    }

    internal void ApplyAttachments()
    {
        foreach (ParticleAttachment attachment in Attachments)
            if (attachment.IsActiveAndEnabled) attachment.Apply(this);
    }

    protected override void OnEnable()
    {
        if (_blueprint != null && !IsLoaded) Load();
    }

    protected override void OnDisable() => Unload();

    protected override void OnDestroy()
    {
        Unload();
        BlueprintLoaded = null;
    }

    protected override void OnCloned(Component original)
    {
        // The copy is a rope of its own: same blueprint data, loaded into whichever solver is above it.
        _blueprint = _blueprint?.Clone();
        _solver = null;
        _body = null;
        _lastPositions = Array.Empty<Vector3>();
        BlueprintLoaded = null;
    }

    private void Load()
    {
        RopeBlueprint? blueprint = _blueprint;
        if (blueprint == null) return;
        _solver = GetComponentInParent<RopeSolver>();
        if (_solver == null)
        {
            Log.Error($"rope '{Name}' has no rope solver above it; blueprint not loaded");
            return;
        }
        var world = new Vector3[blueprint.ParticleCount];
        for (int i = 0; i < world.Length; i++) world[i] = Transform.TransformPoint(blueprint.Positions[i]);
        float scale = UniformScale();
        _body = _solver.Simulation.AddRope(world, blueprint.ParticleRadius * scale, blueprint.ParticleMass,
            blueprint.EffectiveRestLength() * scale);
        _body.DistanceConstraintsEnabled = _distanceConstraintsEnabled;
        for (int i = 0; i < world.Length; i++)
            if (!blueprint.IsActive(i)) _solver.Simulation.SetActive(_body, i, false);
        _solver.RefreshActors();
        foreach (ParticleAttachment attachment in Attachments) attachment.Rebind();
        BlueprintLoaded?.Invoke(this, blueprint);
    }

    private void Unload()
    {
        if (!IsLoaded) return;
        _lastPositions = new Vector3[_body.Count];
        for (int i = 0; i < _body.Count; i++) _lastPositions[i] = _solver.Simulation.GetPosition(_body, i);
        _solver.Simulation.RemoveRope(_body);
        _body = null;
        _solver.RefreshActors();
    }

    private float UniformScale()
    {
        Vector3 s = Vector3.Abs(Transform.LossyScale);
        return (s.X + s.Y + s.Z) / 3f;
    }

    /// <summary>The rope's blueprint, once <paramref name="index"/> is known to be one of its particles.</summary>
    private RopeBlueprint CheckIndex(int index)
    {
        if (_blueprint == null) throw new InvalidOperationException($"rope '{Name}' has no blueprint");
        if ((uint)index >= (uint)_blueprint.ParticleCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _blueprint;
    }
}
