using System.Collections;

namespace Braidly.Engine;

/// <summary>Something a sequence can wait for.</summary>
public abstract class Wait
{
    internal abstract bool Done { get; }
    internal virtual bool FixedStep => false;
    internal virtual void Begin() { }
}

/// <summary>Waits a number of seconds of game (scaled) time.</summary>
public sealed class WaitSeconds : Wait
{
    private readonly float seconds;
    private double until;
    public WaitSeconds(float seconds) => this.seconds = seconds;
    internal override void Begin() => until = Time.Elapsed + seconds;
    internal override bool Done => Time.Elapsed >= until - 1e-6;
}

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds : Wait
{
    private readonly float seconds;
    private double until;
    public WaitRealSeconds(float seconds) => this.seconds = seconds;
    internal override void Begin() => until = Time.UnscaledElapsed + seconds;
    internal override bool Done => Time.UnscaledElapsed >= until - 1e-6;
}

public sealed class WaitUntil : Wait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    internal override bool Done => condition();
}

/// <summary>
/// Waits a number of seconds of physics steps and resumes within a physics step: what a sequence does after it
/// happens at the same step whatever the frame rate.
/// </summary>
public sealed class WaitPhysicsSeconds : Wait
{
    private readonly float seconds;
    private double until;
    public WaitPhysicsSeconds(float seconds) => this.seconds = seconds;
    internal override bool FixedStep => true;
    internal override void Begin() => until = Time.FixedElapsed + seconds;
    internal override bool Done => Time.FixedElapsed >= until - 1e-6;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitFixedStep : Wait
{
    private bool stepped;
    internal override bool FixedStep => true;
    internal override bool Done => stepped;
    internal void Step() => stepped = true;
}

/// <summary>A timed sequence: an iterator that yields null (next frame), a <see cref="Wait"/> or a nested iterator.</summary>
public sealed class Sequence
{
    private static List<Sequence> Active => EngineInstance.Current.Sequences;
    private readonly Stack<IEnumerator> stack = new();
    private Wait? wait;
    private int lastFrame = -1;

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    internal static void Add(Sequence s) => Active.Add(s);

    /// <summary>Advances the iterator to its next wait; false when it ended.</summary>
    internal bool MoveNext()
    {
        lastFrame = Time.FrameCount;
        wait = null;
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"sequence of {Owner.GetType().Name} on '{Owner.Name}'");
                Stop();
                break;
            }
            if (IsDone) break;
            if (!more) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: stack.Push(nested); continue;
                case Wait w: wait = w; w.Begin(); return true;
                default: return true; // null or anything else: next frame
            }
        }
        IsDone = true;
        return false;
    }

    private bool Ready(bool fixedPhase)
    {
        if (IsDone) return false;
        if (wait == null) return !fixedPhase && lastFrame != Time.FrameCount;
        if (wait is WaitFixedStep f)
        {
            if (fixedPhase) f.Step();
            return fixedPhase && f.Done;
        }
        if (wait.FixedStep) return fixedPhase && wait.Done;
        return !fixedPhase && lastFrame != Time.FrameCount && wait.Done;
    }

    internal static void StepAll(bool fixedPhase)
    {
        if (Active.Count == 0) return;
        foreach (var s in Active.ToArray())
            if (s.Ready(fixedPhase)) s.MoveNext();
        Active.RemoveAll(s =>
        {
            if (s.IsDone) s.Owner.Sequences.Remove(s);
            return s.IsDone;
        });
    }
}
