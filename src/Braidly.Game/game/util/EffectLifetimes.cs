using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Returns its effect to "ExportPool1".."ExportPool4" (by <see cref="poolPos"/>) once all its particle bursts stopped, or destroys it.</summary>
public sealed class ParticleAutoDestruction : Behaviour
{
    public ParticleEmitter[]? particleSystems;
    public int poolPos = -1;

    protected override void Start() => particleSystems = GetComponentsInChildren<ParticleEmitter>(true);

    protected override void Update()
    {
        particleSystems ??= GetComponentsInChildren<ParticleEmitter>(true);
        foreach (var p in particleSystems)
            if (p != null && !p.IsDestroyed && p.IsPlaying) return;
        if (StageEffects.OfPool(poolPos) is StageEffect effect) ObjectPoolManager.Instance.RemovePoolObject(effect.PoolName(), SceneObject);
        else SceneObject.Destroy(SceneObject);
    }
}

/// <summary>Returns its object to the pool <see cref="PoolName"/> <see cref="Lifetime"/> seconds after each time it is enabled.</summary>
public sealed class ObjectInfo : Behaviour
{
    public float Lifetime;
    public string PoolName = "";

    protected override void OnEnable()
    {
        if (Lifetime > 0) StartSequence(ReturnLater());
    }

    private IEnumerator ReturnLater()
    {
        yield return new WaitSeconds(Lifetime);
        ObjectPoolManager.Instance.RemovePoolObject(PoolName, SceneObject);
    }
}

/// <summary>Destroys its object <see cref="delayTime"/> seconds after it first runs.</summary>
public sealed class AutoDistroy : Behaviour
{
    public float delayTime = 2f;

    protected override void Start() => SceneObject.Destroy(SceneObject, delayTime);
}

/// <summary>Starts its animator after a delay (<see cref="GameManager.startPlayTime"/> when none is set).</summary>
public sealed class DelayPlay : Behaviour
{
    public Animator? animator;
    public string act = "";
    public float delayTime;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        animator.Speed = 0;
        if (delayTime == 0) delayTime = GameManager.startPlayTime;
        StartSequence(PlayLater(animator));
    }

    private IEnumerator PlayLater(Animator animator)
    {
        yield return new WaitSeconds(delayTime);
        if (animator.Controller == null) animator.Controller = Resources.Load<AnimatorController>("AnimatorController/" + act);
        animator.Speed = 1;
    }
}

/// <summary>Turns its object about its own z axis.</summary>
public sealed class Spins : Behaviour
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public bool isOpen = true;
    public int speed = 30;

    protected override void Update()
    {
        if (isOpen) Rotate(Axis.Z, speed * Time.DeltaTime);
    }

    public void Rotate(Axis axis, float degrees)
    {
        var a = axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(a, degrees * MathF.PI / 180f);
    }
}

public sealed class SlowmoToggler : Behaviour
{
    public void Slowmo(bool slowmo) => Time.TimeScale = slowmo ? 0.25f : 1f;
}

/// <summary>A runner for delayed actions that lives for the whole run.</summary>
public sealed class MonoStub : Behaviour
{
    public static MonoStub Ins
    {
        get
        {
            var session = GameSession.Current;
            if (session.MonoStub != null && !session.MonoStub.IsDestroyed) return session.MonoStub;
            var o = new SceneObject("MonoStub");
            SceneObject.DontDestroyOnLoad(o);
            return session.MonoStub = o.AddComponent<MonoStub>();
        }
    }

    /// <summary>Waits <paramref name="time"/> × the time scale seconds of game time, then runs <paramref name="action"/>.</summary>
    public IEnumerator WaitForTime(float time, Action? action)
    {
        yield return new WaitSeconds(time * Time.TimeScale);
        action?.Invoke();
    }
}
