using Braidly.Engine;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>
/// The knot "dot2" of a rope: sits on the rope's pin end and, when its animation plays (the rope was released), swells
/// and shrinks away.
/// </summary>
public sealed class KnotMarker : Behaviour
{
    public const string BurstState = "burst";
    public const float BurstSeconds = 0.8f;
    public RopeActor? rope;
    public float size = 0.22f;

    private Animator? animator;

    /// <summary>An animator controller with the one state the knot plays.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "knot" };
        c.States[BurstState] = BurstSeconds;
        return c;
    }

    /// <summary>Starts the burst of the knot <paramref name="dot"/> (its animator at speed 1).</summary>
    public static void Play(SceneObject? dot)
    {
        var anim = dot?.GetComponent<Animator>();
        if (anim == null) return;
        anim.Speed = 1;
        anim.Play(BurstState);
    }

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator != null) animator.StateUpdated += Show;
        Transform.LocalScale = new Vector3(size);
    }

    protected override void OnDestroy()
    {
        if (animator != null) animator.StateUpdated -= Show;
    }

    private void Show(string state, float t)
    {
        if (state != BurstState) return;
        float s = t < 0.5f ? 1 + t : MathF.Max(0, 1.5f - (t - 0.5f) * 3f);
        Transform.LocalScale = new Vector3(size * s);
    }

    protected override void LateUpdate()
    {
        if (rope == null || rope.Blueprint == null) return;
        int last = rope.LastActiveParticle;
        if (last >= 0) Transform.Position = rope.GetParticlePosition(last);
    }
}
