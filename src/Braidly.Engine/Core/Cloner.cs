/*
 * Copies a scene object with its children and components so that the copy refers to itself and not
 * to its source. CopyTree builds the new objects and shallow component copies, recording each
 * source and its copy in a shared map. Remap then redirects the copies' fields through that map,
 * and only afterwards are the components attached and told through OnCloned.
 */
using System.Collections;
using System.Reflection;

namespace Braidly.Engine;

/// <summary>Deep copy of an object tree; references to objects and components inside the tree point at their copies.</summary>
internal static class Cloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Copy, Component Original, SceneObject Owner)>();
        using (World.Current.DeferLifecycle())
        {
            var root = CopyTree(original, parent, map, copies);
            // Needs the finished map, since a field may refer to an object that CopyTree reached
            // later than the field's owner.
            foreach (var (copy, _, _) in copies) Remap(copy, map);
            foreach (var (copy, orig, owner) in copies)
            {
                // Until this call the shallow copy still carries the source's SceneObject.
                // OnCloned follows directly, so components later in the list are not attached yet
                // when it runs.
                owner.AddComponent(copy);
                copy.OnCloned(orig);
            }
            return root;
        }
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component, SceneObject)> copies)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyPlacementFrom(src.Transform);
        if (parent != null) dst.Transform.SetParent(parent, false);
        foreach (var c in src.Components)
        {
            // The new object already has its own Transform, mapped above.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            // The shallow copy took over the source's life cycle flags and shares its Sequences
            // list; without the reset the copy would count as already awake and started.
            if (copy is Behaviour b) b.ResetLifecycle();
            map[c] = copy;
            copies.Add((copy, c, dst));
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CopyTree(src.Transform.GetChild(i).SceneObject, dst.Transform, map, copies);
        return dst;
    }

    /// <summary>Points the copy's fields (declared below <see cref="Component"/>) at the copies of what they referenced.</summary>
    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields for a derived type, so each
        // level is read by itself. Stopping at Component leaves the owner to AddComponent.
        for (var t = copy.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Fields))
            {
                if (f.FieldType.IsValueType) continue;
                var v = f.GetValue(copy);
                if (v == null) continue;
                var mapped = MapValue(v, map);
                if (!ReferenceEquals(mapped, v)) f.SetValue(copy, mapped);
            }
        }
    }

    private static object MapValue(object v, Dictionary<object, object> map)
    {
        // References into the tree become their copies. Other arrays, delegates and plain lists
        // are duplicated below, and whatever remains, such as an asset, stays shared with the
        // source.
        if (map.TryGetValue(v, out var m)) return m;
        switch (v)
        {
            case Array arr when arr.GetType().GetElementType() is { } element && (IsSceneType(element) || element == typeof(object)):
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                return copy;
            }
            case Array arr:
                return arr.Clone();
            case Delegate d:
                return RemapDelegate(d, map);
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                return copy;
            }
            default:
                return v;
        }
    }

    private static bool IsSceneType(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        // Each handler has its own target and is rebound by itself, in order. With one handler on
        // a cloned component and one static, the result calls the copy's method and then the same
        // static one.
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            var mapped = target != null && map.TryGetValue(target, out var mt)
                ? Delegate.CreateDelegate(part.GetType(), mt, part.Method)
                : part;
            result = Delegate.Combine(result, mapped);
        }
        // A delegate has at least one invocation, so the combination is never empty.
        return result!;
    }
}
