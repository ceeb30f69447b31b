namespace Braidly.Engine;

/// <summary>A running tween: a value driven from its start to its end over a duration, on a target object.</summary>
public sealed class TweenHandle
{
    private readonly Func<Action<float>> begin;
    private Action<float>? apply;
    private float elapsed;
    private float delay;
    private int loopsLeft;
    private Action? onComplete;

    internal TweenHandle(SceneObject target, float duration, Func<Action<float>> begin)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        this.begin = begin;
    }

    public SceneObject Target { get; }
    public float Duration { get; }
    public string? Id { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public bool IgnoreTimeScale { get; private set; }
    /// <summary>Advances in the physics steps (by their length) instead of the frames: for what moves the ropes.</summary>
    public bool OnPhysicsClock { get; private set; }
    public bool IsDone { get; private set; }

    public TweenHandle SetDelay(float seconds) { delay = seconds; return this; }
    public TweenHandle SetEase(Ease ease) { Ease = ease; return this; }
    public TweenHandle SetId(string id) { Id = id; return this; }
    public TweenHandle SetIgnoreTimeScale(bool ignore = true) { IgnoreTimeScale = ignore; return this; }
    /// <summary>Runs the tween on the physics clock: it advances, ends and calls its completion in the physics steps.</summary>
    public TweenHandle SetPhysicsClock() { OnPhysicsClock = true; return this; }
    /// <summary>Plays the tween <paramref name="loops"/> times in all (-1: forever), restarting from its start value.</summary>
    public TweenHandle SetLoops(int loops) { loopsLeft = loops < 0 ? int.MaxValue : loops - 1; return this; }
    public TweenHandle OnComplete(Action action) { onComplete += action; return this; }

    public void Kill() => IsDone = true;

    internal void Step(float scaled, float unscaled)
    {
        if (IsDone) return;
        if (Target != null && Target.IsDestroyed) { IsDone = true; return; }
        float dt = IgnoreTimeScale ? unscaled : scaled;
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return;
            dt = -delay;
            delay = 0;
        }
        apply ??= begin();
        elapsed += dt;
        // A tween of n physics steps ends in its n-th step although the steps' sum may round a little below it.
        float t = Duration <= 0 || (OnPhysicsClock && elapsed >= Duration - 1e-6f) ? 1f : Math.Min(1f, elapsed / Duration);
        apply(Easing.Apply(Ease, t));
        if (t < 1f) return;
        if (loopsLeft > 0)
        {
            loopsLeft--;
            elapsed = 0;
            return;
        }
        IsDone = true;
        onComplete?.Invoke();
    }
}

/// <summary>Tweens of positions, scales, rotations, values and audio sources.</summary>
public static class Tween
{
    private static List<TweenHandle> Active => EngineInstance.Current.Tweens;

    public static IReadOnlyList<TweenHandle> Running => Active;

    public static TweenHandle Add(SceneObject target, float duration, Func<Action<float>> begin)
    {
        var h = new TweenHandle(target, duration, begin);
        Active.Add(h);
        return h;
    }

    public static TweenHandle Move(SceneObject o, Vector3 to, float time) =>
        Add(o, time, () => { var from = o.Transform.Position; return t => o.Transform.Position = Vector3.Lerp(from, to, t); });

    public static TweenHandle MoveLocal(SceneObject o, Vector3 to, float time) =>
        Add(o, time, () => { var from = o.Transform.LocalPosition; return t => o.Transform.LocalPosition = Vector3.Lerp(from, to, t); });

    public static TweenHandle Scale(SceneObject o, Vector3 to, float time) =>
        Add(o, time, () => { var from = o.Transform.LocalScale; return t => o.Transform.LocalScale = Vector3.Lerp(from, to, t); });

    /// <summary>Rotates to the given local Euler angles (degrees), along the shortest way.</summary>
    public static TweenHandle Rotate(SceneObject o, Vector3 toEuler, float time) =>
        Add(o, time, () =>
        {
            var from = o.Transform.LocalRotation;
            var to = Euler.ToQuaternion(toEuler);
            return t => o.Transform.LocalRotation = Quaternion.Slerp(from, to, t);
        });

    /// <summary>Turns by the given Euler angles (degrees) from the current local angles; turns of more than 180° are kept.</summary>
    public static TweenHandle RotateBy(SceneObject o, Vector3 byEuler, float time) =>
        Add(o, time, () =>
        {
            var from = o.Transform.LocalEulerAngles;
            return t => o.Transform.LocalEulerAngles = from + byEuler * t;
        });

    public static TweenHandle Value(SceneObject o, float from, float to, float time, Action<float> onUpdate) =>
        Add(o, time, () => t => onUpdate(from + (to - from) * t));

    public static TweenHandle AudioTo(SceneObject o, AudioSource source, float volume, float pitch, float time) =>
        Add(o, time, () =>
        {
            float v0 = source.Volume, p0 = source.Pitch;
            return t => { source.Volume = v0 + (volume - v0) * t; source.Pitch = p0 + (pitch - p0) * t; };
        });

    public static void StopAll(SceneObject o) => StopAll(EngineInstance.Current, o);

    internal static void StopAll(EngineInstance engine, SceneObject o)
    {
        foreach (var h in engine.Tweens)
            if (h.Target == o) h.Kill();
    }

    public static void Stop(SceneObject o, string id)
    {
        foreach (var h in Active)
            if (h.Target == o && h.Id == id) h.Kill();
    }

    public static bool IsTweening(SceneObject o) => Active.Any(h => h.Target == o && !h.IsDone);

    /// <summary>Advances the frame tweens by the frame time, or (in a physics step) the physics-clock tweens by the step.</summary>
    internal static void StepAll(bool fixedPhase)
    {
        if (Active.Count == 0) return;
        foreach (var h in Active.ToArray())
        {
            if (h.OnPhysicsClock != fixedPhase) continue;
            if (fixedPhase) h.Step(Time.FixedDeltaTime, Time.FixedDeltaTime);
            else h.Step(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        Active.RemoveAll(h => h.IsDone);
    }
}
