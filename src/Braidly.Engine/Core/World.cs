/*
 * Keeps the roots, the registered behaviours and the queues that decide when their callbacks run.
 * A new behaviour is registered, woken and enabled at once, or at the end of the outermost
 * DeferLifecycle scope, and then waits for RunPendingStarts before Run will call it. RefreshLive
 * compares what a behaviour's state should be with its Live flag and calls OnEnable or OnDisable
 * on a difference. Destruction is queued by ScheduleDestroy and carried out by ProcessDestroys, or
 * done directly by DestroyNow. Callbacks can change these lists, so loops that call them run over
 * copies.
 */
namespace Braidly.Engine;

/// <summary>The live objects and behaviours, and the life-cycle bookkeeping the frame loop runs on.</summary>
internal sealed class World
{
    private readonly EngineInstance engine;
    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    /// <summary>
    /// Behaviours that have been enabled but whose Start has not run yet.
    /// </summary>
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// At is a moment on the game clock, so a time scale of 0 holds back delayed destruction.
    /// </summary>
    private readonly List<(object Target, double At)> pendingDestroy = new();
    /// <summary>
    /// Behaviours added while deferDepth is above 0; they wake in the order they were added.
    /// </summary>
    private readonly List<Behaviour> deferred = new();
    private int deferDepth;
    /// <summary>
    /// Reused by Run from frame to frame to avoid an allocation per phase.
    /// </summary>
    private Behaviour?[] snapshot = new Behaviour?[64];

    public World(EngineInstance engine) => this.engine = engine;

    /// <summary>
    /// Counts the changes of what <see cref="SceneObject.FindObjectsOfType{T}"/> and a behaviour's
    /// <see cref="Behaviour.IsActiveAndEnabled"/> can answer: objects made, destroyed, re-parented or reordered,
    /// activated or deactivated, components added, removed, enabled or disabled. What those found stays right for as
    /// long as the count is the one it was found at (names, tags and layers are not counted: a search by them is not).
    /// </summary>
    public long Version { get; private set; }

    public void Changed() => Version++;

    /// <summary>The objects of the current engine.</summary>
    public static World Current => EngineInstance.Current.World;

    /// <summary>Ends every object: anything still holding one (a cached singleton, say) sees it destroyed.</summary>
    public void Kill()
    {
        foreach (var r in roots)
            foreach (var o in r.SelfAndDescendants())
            {
                // The walk tests this flag before it yields an object, so setting it here does not
                // cut off the children. No OnDisable or OnDestroy is called.
                o.IsDestroyed = true;
                foreach (var c in o.Components) c.IsDestroyed = true;
            }
        roots.Clear(); behaviours.Clear(); pendingStart.Clear(); pendingDestroy.Clear(); deferred.Clear();
        deferDepth = 0;
        Changed();
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    public void AddRoot(SceneObject o)
    {
        if (roots.Contains(o)) return;
        roots.Add(o);
        Changed();
    }

    public void RemoveRoot(SceneObject o)
    {
        if (roots.Remove(o)) Changed();
    }

    public int RootIndex(SceneObject o) => roots.IndexOf(o);

    public void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        Changed();
    }

    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        // The root list is copied, so a caller may create or destroy roots while it walks the
        // result.
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants(includeInactive))
                if (!o.DestroyPending) yield return o;
    }

    // ---- life cycle ----

    /// <summary>Inside the returned scope, added behaviours wake only when the scope ends, so builders can wire fields first.</summary>
    public IDisposable DeferLifecycle()
    {
        deferDepth++;
        return new Scope(this);
    }

    private sealed class Scope(World world) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing scope would end
            // early.
            if (done) return;
            done = true;
            // Scopes nest, and only the end of the outermost one wakes the behaviours.
            if (--world.deferDepth > 0) return;
            // Copied and cleared before anything wakes, because an Awake may instantiate a
            // template, which opens a new scope and fills the list again.
            var list = world.deferred.ToArray();
            world.deferred.Clear();
            foreach (var b in list)
                if (!b.IsDestroyed) world.Activate(b);
        }
    }

    public void RegisterBehaviour(Behaviour b, bool objectActive)
    {
        behaviours.Add(b);
        // The active state is not looked at here; Activate tests it when the scope ends, once the
        // tree is complete.
        if (deferDepth > 0) { deferred.Add(b); return; }
        if (objectActive) Activate(b);
    }

    private void Activate(Behaviour b)
    {
        // On an inactive object Awake is put off until PropagateActivation comes here again.
        if (!b.SceneObject.ActiveInHierarchy) return;
        if (!b.Awoken)
        {
            // Set before the call, so that an Awake which switches its own object off and on does
            // not run twice.
            b.Awoken = true;
            Safe(b, b.Awake);
        }
        RefreshLive(b);
    }

    public void RefreshLive(Behaviour b)
    {
        // While a tree is being built, enabling a behaviour must not run OnEnable ahead of its
        // Awake.
        if (b.SceneObject == null || (!b.Awoken && deferred.Contains(b))) return;
        bool should = b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy;
        if (should && !b.Live)
        {
            // Set before the callback, so a nested call sees the new state and does not repeat
            // OnEnable.
            b.Live = true;
            Safe(b, b.OnEnable);
            // Start runs once in a lifetime, so enabling a started behaviour again does not queue
            // it.
            if (!b.Started && !pendingStart.Contains(b)) pendingStart.Add(b);
        }
        else if (!should && b.Live)
        {
            b.Live = false;
            Safe(b, b.OnDisable);
        }
    }

    public void PropagateActivation(SceneObject root, bool active)
    {
        foreach (var o in root.SelfAndDescendants(includeInactive: true).ToArray())
        {
            // A child with its own flag off stays inactive when its parent is switched on, and so
            // does the branch below it.
            if (active && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c is not Behaviour b || b.IsDestroyed) continue;
                // Left to the end of the scope, which tests the active state then.
                if (deferDepth > 0 && deferred.Contains(b)) continue;
                if (active) Activate(b);
                else
                {
                    b.StopAllSequences();
                    RefreshLive(b);
                }
            }
        }
    }

    public void RunPendingStarts()
    {
        // A Start may create behaviours that need starting too; the loop goes on until none wait,
        // so they start in this same call.
        while (pendingStart.Count > 0)
        {
            var list = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in list)
            {
                // One disabled in the meantime is dropped here; RefreshLive queues it again when
                // it is next enabled.
                if (b.Started || !b.Live) continue;
                b.Started = true;
                Safe(b, b.Start);
            }
        }
    }

    public enum Phase { Fixed, Update, Late }

    public void Run(Phase phase)
    {
        // The count is fixed here, so behaviours added by a callback have to wait for the next
        // Run.
        int n = behaviours.Count;
        // Grows at least twofold: 65 behaviours turn the first 64 slots into 128.
        if (snapshot.Length < n) snapshot = new Behaviour?[Math.Max(n, snapshot.Length * 2)];
        for (int i = 0; i < n; i++) snapshot[i] = behaviours[i];
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i]!; // filled from the live list just above
            // Emptied so that the buffer does not keep destroyed behaviours in memory.
            snapshot[i] = null;
            // Tested just before the call, since an earlier callback in this loop may have
            // disabled or destroyed it.
            if (!b.Live || !b.Started || b.IsDestroyed) continue;
            // called here rather than through Safe, which would take a new delegate for every behaviour every frame
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: b.FixedUpdate(); break;
                    case Phase.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Failed(b, e); }
        }
    }

    public static void Safe(Behaviour b, Action a)
    {
        // A failing callback is logged and goes no further, so the other behaviours still get
        // theirs.
        try { a(); }
        catch (Exception e) { Failed(b, e); }
    }

    private static void Failed(Behaviour b, Exception e) => Log.Exception(e, $"{b.GetType().Name} on '{b.Name}'");

    // ---- destruction ----

    public void ScheduleDestroy(object target, float delay)
    {
        // Hides the object from AllObjects at once. With a delay it stays visible until its time
        // comes.
        if (target is SceneObject o && delay <= 0)
        {
            o.DestroyPending = true;
            Changed();
        }
        // At 12.5 seconds a delay of 2 is due at 14.5; a negative delay counts as 0.
        pendingDestroy.Add((target, engine.Clock.Elapsed + Math.Max(0, delay)));
    }

    public void ProcessDestroys()
    {
        if (pendingDestroy.Count == 0) return;
        // Due entries leave the queue before they are handled, so whatever an OnDestroy schedules
        // waits for the next call.
        var due = pendingDestroy.Where(p => p.At <= engine.Clock.Elapsed).ToArray();
        pendingDestroy.RemoveAll(p => p.At <= engine.Clock.Elapsed);
        foreach (var (target, _) in due)
        {
            if (target is SceneObject o) DestroyNow(o);
            else if (target is Component c) DestroyComponent(c);
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        // Happens when a parent and its child are both due: destroying the parent has already
        // taken the child.
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants(includeInactive: true).ToArray();
        // A first pass over the whole tree, so OnDisable has run on all live behaviours before the
        // first OnDestroy and before any object is marked destroyed.
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (c is Behaviour b && b.Live) { b.Live = false; b.StopAllSequences(); Safe(b, b.OnDisable); }
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b)
                {
                    b.StopAllSequences();
                    // OnDestroy is the counterpart of Awake and is left out if the behaviour never
                    // woke.
                    if (b.Awoken) Safe(b, b.OnDestroy);
                    behaviours.Remove(b);
                    pendingStart.Remove(b);
                    deferred.Remove(b);
                }
                c.IsDestroyed = true;
            }
            o.IsDestroyed = true;
            o.DestroyPending = false;
            Tween.StopAll(engine, o);
        }
        // Only the top is unlinked; the descendants stay attached below it.
        obj.Transform.DetachFromParentForDestroy(); // counts the change
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Live) { b.Live = false; Safe(b, b.OnDisable); }
            b.StopAllSequences();
            if (b.Awoken) Safe(b, b.OnDestroy);
            behaviours.Remove(b);
            pendingStart.Remove(b);
        }
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c); // counts the change
    }

    /// <summary>Removes every object that does not survive scene loads.</summary>
    public void DestroySceneObjects()
    {
        // Testing the roots is enough, since SetParent gives a child tree its parent's scene name.
        // The copy is needed because DestroyNow shortens the list.
        foreach (var r in roots.ToArray())
            if (r.SceneName != SceneManager.SurvivorScene) DestroyNow(r);
    }
}
