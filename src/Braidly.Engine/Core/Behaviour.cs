using System.Collections;

namespace Braidly.Engine;

/// <summary>
/// A component with a life cycle: Awake once when its object is first active, OnEnable/OnDisable as it
/// becomes live or not, Start before its first frame, Update/LateUpdate each frame, FixedUpdate each physics
/// step, OnDestroy when destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Live; // OnEnable has run and OnDisable has not
    internal List<Sequence> Sequences = new();

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Current.Changed();
            World.Current.RefreshLive(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    internal void ResetLifecycle()
    {
        Awoken = Started = Live = false;
        Sequences = new List<Sequence>();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs a timed sequence owned by this behaviour; it ends when the object is disabled or destroyed.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var s = new Sequence(this, routine);
        if (IsDestroyed || SceneObject == null || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"sequence not started: '{Name}' is inactive");
            s.Stop();
            return s;
        }
        Sequences.Add(s);
        Sequence.Add(s);
        s.MoveNext(); // runs up to the first wait at once
        return s;
    }

    public void StopSequence(Sequence? s) => s?.Stop();

    public void StopAllSequences()
    {
        foreach (var s in Sequences.ToArray()) s.Stop();
        Sequences.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Sequence Invoke(Action action, float seconds) => StartSequence(InvokeAfter(action, seconds));

    private static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
