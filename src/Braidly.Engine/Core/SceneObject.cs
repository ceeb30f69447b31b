/*
 * Ties a named node to its components and gives the scene its searches, creation and destruction.
 * The tree itself is held by the transforms, and the current World holds the roots and runs the
 * behaviours' life cycle, so methods here change local state and then tell World. A change that a
 * structure search could notice must raise World's change count. Destruction goes through World
 * too, either queued or at once, and leaves the object marked IsDestroyed, which the component
 * lookups and tree walks test.
 */
using System.Reflection;

namespace Braidly.Engine;

/// <summary>A node of the scene: a name, a tag, an active flag, a transform and the components attached to it.</summary>
public sealed class SceneObject
{
    /// <summary>
    /// In order of attachment, with the transform first because the constructor adds it; lookups
    /// return the earliest match.
    /// </summary>
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Name of the scene the object belongs to; survivors of scene loads belong to <see cref="SceneManager.SurvivorScene"/>.</summary>
    public string SceneName { get; internal set; }
    /// <summary>
    /// Set when destruction without delay is queued. World.AllObjects then leaves the object out,
    /// so scene-wide searches stop finding it before it is really destroyed.
    /// </summary>
    internal bool DestroyPending { get; set; }

    public SceneObject(string name = "New Object") : this(name, null) { }

    public SceneObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        SceneName = SceneManager.ActiveSceneName;
        // The object is a root first, even when a parent is given. SetParent then takes it off the
        // root list and replaces the scene name with the parent's; passing false keeps the fresh
        // local placement.
        World.Current.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive or destroyed object on the way up to the root is enough to make this
            // false.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf || t.SceneObject.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Taken before the flag changes, to compare with the state after it. Under an inactive
        // parent both are false, so the flag is stored but no behaviour is told.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.Current.Changed();
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) World.Current.PropagateActivation(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        component.Attach(this);
        components.Add(component);
        World.Current.Changed();
        // On an active object outside a DeferLifecycle scope, Awake and OnEnable run here, before
        // the caller gets the component back. Fields they need must be set beforehand or inside
        // such a scope.
        if (component is Behaviour b) World.Current.RegisterBehaviour(b, ActiveInHierarchy);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        // A component that is not in the list leaves the change count alone.
        if (components.Remove(component)) World.Current.Changed();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // Counts first, so that the result is one array of the exact size and a search without
        // matches allocates nothing.
        int count = 0;
        foreach (var c in components)
            if (c is T && !c.IsDestroyed) count++;
        if (count == 0) return Array.Empty<T>();
        var found = new T[count];
        count = 0;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found[count++] = t;
        return found;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The walk starts with this object, so its own component wins over a child's. Without
        // includeInactive, an inactive object hides its whole branch.
        foreach (var o in SelfAndDescendants(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SelfAndDescendants(includeInactive).SelectMany(o => o.GetComponents<T>()).ToArray();

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and ignores active flags on the way to the root.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first, in sibling order, starting with this object.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true)
    {
        // Tests only this object's own flag, so a walk started below an inactive parent still
        // yields. The walk is lazy and reads the live child lists; callers that run callbacks or
        // destroy objects during it copy the result first.
        if (IsDestroyed || (!includeInactive && !activeSelf)) yield break;
        yield return this;
        for (int i = 0; i < Transform.ChildCount; i++)
            foreach (var o in Transform.GetChild(i).SceneObject.SelfAndDescendants(includeInactive))
                yield return o;
    }

    /// <summary>Calls the operation named <paramref name="method"/> on every behaviour of this object that has one.</summary>
    public bool SendMessage(string method, object? arg = null)
    {
        bool found = false;
        // A copy, because an invoked method may add or remove components.
        foreach (var c in components.ToArray())
        {
            if (c is not Behaviour || c.IsDestroyed) continue;
            var m = FindMethod(c.GetType(), method, arg);
            if (m == null) continue;
            found = true;
            var ps = m.GetParameters();
            // A method without parameters is called even when an argument was given, and the
            // argument is dropped.
            m.Invoke(c, ps.Length == 0 ? null : new[] { arg });
        }
        if (!found) Log.Warning($"SendMessage {method} has no receiver on '{Name}'");
        return found;
    }

    /// <summary>
    /// Searches from the most derived type up to the base types. A fitting one-parameter method
    /// wins over a parameterless one, even if the latter sits in a more derived type.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name, object? arg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? fallback = null;
        for (var t = type; t != null; t = t.BaseType)
        {
            // Reflection does not list private methods of a base type on the derived type, so each
            // level is asked for its own declarations.
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                // A null argument fits only a reference-type parameter. The argument 5 fits int or
                // object, but not float, since no numeric conversion is tried.
                if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg))) return m;
                // Remembered, not returned, because a one-parameter match may still follow; the
                // first one found is kept.
                if (ps.Length == 0) fallback ??= m;
            }
        }
        return fallback;
    }

    public override string ToString() => Name;

    // ---- scene-wide queries and lifetime ----

    /// <summary>The scene's structure count (<see cref="World.Version"/>).</summary>
    public static long StructureVersion => World.Current.Version;

    /// <summary>
    /// Looks at active objects only, root by root and depth-first, and gives null when none
    /// matches.
    /// </summary>
    public static SceneObject? Find(string name) =>
        World.Current.AllObjects(false).FirstOrDefault(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) =>
        World.Current.AllObjects(false).FirstOrDefault(o => o.Tag == tag);

    public static SceneObject[] FindObjectsWithTag(string tag) =>
        World.Current.AllObjects(false).Where(o => o.Tag == tag).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.AllObjects(includeInactive).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.AllObjects(includeInactive).SelectMany(o => o.GetComponents<T>()).ToArray();

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject obj, float delay = 0)
    {
        if (obj == null || obj.IsDestroyed) return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    public static void Destroy(Component component, float delay = 0)
    {
        if (component == null || component.IsDestroyed) return;
        // The object's place in the tree lives in its transform, so the object cannot exist
        // without it.
        if (component is Transform) throw new InvalidOperationException("a transform cannot be removed from its object");
        // Unlike an object, a component gets no pending mark and can still be found until the
        // queue is processed.
        World.Current.ScheduleDestroy(component, delay);
    }

    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // OnDisable and OnDestroy have run by the time this returns.
        World.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // The whole tree is marked from its root, because a scene load decides by the root's scene
        // name alone.
        var root = obj.Transform.Root.SceneObject;
        foreach (var o in root.SelfAndDescendants()) o.SceneName = SceneManager.SurvivorScene;
    }

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Cloner.Clone(original, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(original, parent);
        // Both are world values, so they are set after the clone has its parent and are converted
        // to local ones there.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);
}
