namespace Braidly.Engine;

/// <summary>The states an animator can play: names, lengths, the default state and clip events.</summary>
public sealed class AnimatorController
{
    public string Name { get; init; } = "";
    public Dictionary<string, float> States { get; } = new();
    public string DefaultState { get; set; } = "";
    public bool Loop { get; set; }
    /// <summary>Clip events: in a state, at a normalized time, the operation of the object's behaviours to call.</summary>
    public List<(string State, float At, string Function)> Events { get; } = new();
}

/// <summary>
/// Plays named states of a fixed length. What a state shows is up to its listeners (a state may scale, move or tint
/// its object through <see cref="StateUpdated"/>); the animator keeps the clock, its integer parameters and clip events.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> integers = new();
    private AnimatorController? controller;
    private float previousTime;

    public string CurrentState { get; private set; } = "";
    /// <summary>Time in the current state divided by its length; 1 or more when a non-looping state has ended.</summary>
    public float NormalizedTime { get; private set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Raised each frame a state runs, with the state name and its normalized time.</summary>
    public event Action<string, float>? StateUpdated;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            if (value?.DefaultState != null && Awoken) Play(value.DefaultState);
        }
    }

    public bool HasState(string name) => controller != null && controller.States.ContainsKey(name);

    public void Play(string state, float normalizedTime = 0f)
    {
        CurrentState = state;
        NormalizedTime = previousTime = normalizedTime;
        StateUpdated?.Invoke(CurrentState, NormalizedTime);
    }

    public bool IsPlaying(string state) => CurrentState == state && ((controller?.Loop ?? false) || NormalizedTime < 1f);

    public void SetInteger(string name, int value) => integers[name] = value;
    public int GetInteger(string name) => integers.TryGetValue(name, out var v) ? v : 0;

    protected internal override void Start()
    {
        if (string.IsNullOrEmpty(CurrentState) && controller?.DefaultState != null) Play(controller.DefaultState);
    }

    protected internal override void Update()
    {
        if (string.IsNullOrEmpty(CurrentState) || Speed == 0f || controller == null) return;
        float length = controller.States.TryGetValue(CurrentState, out var l) ? Math.Max(0.0001f, l) : 1f;
        bool loop = controller.Loop;
        if (!loop && NormalizedTime >= 1f) return;
        NormalizedTime += Time.DeltaTime * Speed / length;
        foreach (var (state, at, function) in controller.Events)
            if (state == CurrentState && previousTime < at && NormalizedTime >= at) SceneObject.SendMessage(function);
        if (loop && NormalizedTime >= 1f) NormalizedTime %= 1f;
        previousTime = NormalizedTime;
        StateUpdated?.Invoke(CurrentState, loop ? NormalizedTime : Math.Min(NormalizedTime, 1f));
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
    /// <summary>True once the burst has ended (or before it ever played).</summary>
    public bool IsStopped => !IsPlaying;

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
