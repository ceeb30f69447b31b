namespace Braidly.Engine;

/// <summary>
/// Plays named states of a fixed length. What a state shows is up to its listeners (a state may scale,
/// move or tint its object through <see cref="StateUpdated"/>); the animator keeps the clock.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> lengths = new();

    public string CurrentState { get; private set; } = "";
    /// <summary>Time in the current state divided by its length; 1 or more when a non-looping state has ended.</summary>
    public float NormalizedTime { get; private set; }
    public float Speed { get; set; } = 1f;
    public bool LoopStates { get; set; }
    public string DefaultState { get; set; }

    /// <summary>Raised each frame a state runs, with the state name and its normalized time.</summary>
    public event Action<string, float> StateUpdated;

    public void AddState(string name, float length) => lengths[name] = Math.Max(0.0001f, length);

    public bool HasState(string name) => lengths.ContainsKey(name);

    public void Play(string state, float normalizedTime = 0f)
    {
        CurrentState = state;
        NormalizedTime = normalizedTime;
        StateUpdated?.Invoke(CurrentState, NormalizedTime);
    }

    public bool IsPlaying(string state) => CurrentState == state && (LoopStates || NormalizedTime < 1f);

    protected internal override void Start()
    {
        if (string.IsNullOrEmpty(CurrentState) && DefaultState != null) Play(DefaultState);
    }

    protected internal override void Update()
    {
        if (string.IsNullOrEmpty(CurrentState) || Speed == 0f) return;
        float length = lengths.TryGetValue(CurrentState, out var l) ? l : 1f;
        NormalizedTime += Time.DeltaTime * Speed / length;
        if (LoopStates && NormalizedTime >= 1f) NormalizedTime %= 1f;
        StateUpdated?.Invoke(CurrentState, Math.Min(NormalizedTime, LoopStates ? NormalizedTime : 1f));
    }
}

/// <summary>A burst of particles: small coloured points flying out from the object for <see cref="Duration"/> seconds.</summary>
public sealed class ParticleEmitter : Renderer
{
    private struct Particle { public Vector3 Pos, Vel; public float Life; }
    private readonly List<Particle> particles = new();
    private float elapsed = float.PositiveInfinity;

    public float Duration { get; set; } = 1f;
    public int Count { get; set; } = 24;
    public float Speed { get; set; } = 3f;
    public float Size { get; set; } = 0.08f;
    public bool PlayOnAwake { get; set; } = true;
    public Color StartColor { get; set; } = Color.White;
    public bool IsPlaying => elapsed < Duration;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        elapsed = 0;
        particles.Clear();
        for (int i = 0; i < Count; i++)
        {
            var dir = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-0.2f, 1f), GameRandom.Range(-1f, 1f));
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
            particles.Add(new Particle { Pos = Transform.Position, Vel = Vector3.Normalize(dir) * Speed * GameRandom.Range(0.5f, 1f), Life = Duration });
        }
    }

    public void Stop()
    {
        elapsed = float.PositiveInfinity;
        particles.Clear();
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        float dt = Time.DeltaTime;
        elapsed += dt;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Vel += Physics.Gravity * 0.3f * dt;
            p.Pos += p.Vel * dt;
            p.Life -= dt;
            particles[i] = p;
        }
        if (!IsPlaying) particles.Clear();
    }

    public override void Draw(IDrawContext ctx)
    {
        if (particles.Count == 0) return;
        var m = DrawMaterial ?? (SharedMaterial = new Material("Particles") { Color = StartColor });
        foreach (var p in particles)
            ctx.DrawSphere(p.Pos, Size * Math.Max(0.1f, p.Life / Duration), m);
    }
}
