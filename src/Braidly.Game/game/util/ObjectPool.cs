/*
 * Reuses scene objects instead of making and destroying one for each use. The manager finds a pool
 * by name and forwards to it: a get takes an idle object or instantiates the template, and a
 * return deactivates the object and queues it. Objects in use are not tracked, so whoever holds
 * one, or a component on it such as ObjectInfo, has to hand it back through RemovePoolObject.
 */
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>A named pool of idle objects made from one template.</summary>
public class ObjectPool
{
    public Queue<SceneObject> m_PoolQueue = new();
    public string m_PoolName = "";
    /// <summary>The holder of the pool's objects; null until <see cref="Init"/>, and new objects are then made at the root.</summary>
    public Transform? m_Parent;
    public Template? poolTemplate;
    /// <summary>
    /// Bounds the idle objects in the queue, not those handed out.
    /// </summary>
    public int m_MaxCount = 10;
    public int m_DefaultMaxCount;

    public Template? Template { get => poolTemplate; set => poolTemplate = value; }

    public virtual void Init(string poolName, Transform transform)
    {
        m_PoolName = poolName;
        m_Parent = transform;
    }

    public virtual SceneObject? Get(Vector3 pos, float lifetime) => Take(lifetime, o => o.Transform.Position = pos);

    public virtual SceneObject? Get(Vector3 pos, Quaternion rotation, float lifetime) =>
        Take(lifetime, o => { o.Transform.Position = pos; o.Transform.Rotation = rotation; });

    private SceneObject? Take(float lifetime, Action<SceneObject> place)
    {
        // The lifetime is only tested for being negative; it does not schedule the return.
        if (lifetime < 0) return null;
        SceneObject? obj = null;
        if (m_PoolQueue.Count > 0)
        {
            obj = m_PoolQueue.Dequeue();
            // An object can be destroyed while it waits in the queue. Such an entry is dropped and
            // the template is used instead.
            if (obj == null || obj.IsDestroyed) obj = null;
        }
        if (obj == null)
        {
            if (poolTemplate == null) return null;
            obj = SceneObject.Instantiate(poolTemplate, m_Parent);
            obj.SetActive(false);
        }
        // Placing comes before activation, so code that runs on enabling already sees the new
        // position.
        place(obj);
        obj.SetActive(true);
        return obj;
    }

    public virtual void Remove(SceneObject? obj)
    {
        // A second return of the same object is ignored; queued twice, it would be handed to two
        // callers at once.
        if (obj == null || m_PoolQueue.Contains(obj)) return;
        if (m_PoolQueue.Count > m_MaxCount)
        {
            SceneObject.Destroy(obj);
            return;
        }
        m_PoolQueue.Enqueue(obj);
        obj.SetActive(false);
    }

    public virtual void Destroy()
    {
        // Reaches idle objects only; those handed out live on.
        foreach (var o in m_PoolQueue) SceneObject.Destroy(o);
        m_PoolQueue.Clear();
    }
}

/// <summary>Pool of short-lived effects.</summary>
public class ExportPool : ObjectPool { }

public class MapBrickPool : ObjectPool
{
    public MapBrickPool() => m_MaxCount = 10;
}

/// <summary>The pools by name, each with a holder object under the manager's object.</summary>
public sealed class ObjectPoolManager : BaseControl<ObjectPoolManager>
{
    public Dictionary<string, ObjectPool> m_PoolDic = new();
    /// <summary>Set by <see cref="Awake"/>, which runs as the manager is added and before any other call.</summary>
    public Transform m_RootPoolTrans = null!;

    protected override void Awake() => m_RootPoolTrans = Transform;

    public T? CreateObjectPool<T>(string poolName) where T : ObjectPool, new()
    {
        // An existing pool is given back unchanged, or null when it is not a T: asking for a
        // MapBrickPool under the name of an ExportPool gives null.
        if (m_PoolDic.TryGetValue(poolName, out var existing)) return existing as T;
        var holder = new SceneObject(poolName, m_RootPoolTrans);
        var pool = new T();
        // The new pool has no template yet, so its gets return null until one is set or an object
        // is returned to it.
        pool.Init(poolName, holder.Transform);
        m_PoolDic[poolName] = pool;
        return pool;
    }

    public SceneObject? GetPoolObject(string poolName, Vector3 position, float lifetTime) =>
        m_PoolDic.TryGetValue(poolName, out var p) ? p.Get(position, lifetTime) : null;

    public SceneObject? GetPoolObject(string poolName, Vector3 position, Quaternion rotation, float lifetTime) =>
        m_PoolDic.TryGetValue(poolName, out var p) ? p.Get(position, rotation, lifetTime) : null;

    public void RemovePoolObject(string poolName, SceneObject? go)
    {
        if (m_PoolDic.TryGetValue(poolName, out var p)) p.Remove(go);
    }

    public void RemoveObjectPool(string poolName)
    {
        // Once the entry is gone, gets under this name give null and returns do nothing.
        if (!m_PoolDic.Remove(poolName)) return;
        var holder = m_RootPoolTrans.Find(poolName);
        if (holder != null) SceneObject.Destroy(holder.SceneObject);
    }
}
