namespace Braidly.Engine;

/// <summary>
/// A template loaded by resource path: a builder that makes the object tree, its child names, component fields
/// and bindings. Behaviours of the new tree wake after the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, SceneObject> build;

    public string Path { get; }

    public Template(string path, Func<Transform?, SceneObject> build)
    {
        Path = path;
        this.build = build;
    }

    public SceneObject Instantiate(Transform? parent = null)
    {
        using (World.Current.DeferLifecycle())
        {
            var obj = build(parent);
            if (parent != null && obj.Transform.Parent != parent) obj.Transform.SetParent(parent, false);
            return obj;
        }
    }
}
