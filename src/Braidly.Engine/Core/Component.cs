namespace Braidly.Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component
{
    /// <summary>The object the component is on; <see cref="SceneObject.AddComponent(Component)"/> sets it before anything else sees the component.</summary>
    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public bool IsDestroyed { get; internal set; }
    public string Name => SceneObject.Name;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Called on the copy after <see cref="SceneObject.Instantiate(SceneObject, Transform)"/> copied the fields.</summary>
    protected internal virtual void OnCloned(Component original) { }
}
