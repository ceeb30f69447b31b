/*
 * Stores a node's local placement and its links to parent and children, and derives world values
 * from them on demand by walking up the parents. No world value is cached, so moving a parent
 * takes effect at once in its descendants, though their Changed event stays silent. SetParent is
 * the central operation: it keeps the child lists, World's root list, scene names, placement and
 * activation in step, and its order of steps matters. Euler supplies the conversions behind the
 * angle properties.
 */
namespace Braidly.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the object's place among its siblings.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The other side of Parent, in sibling order. A transform without a parent is listed among
    /// World's roots instead.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    /// <summary>Raised after the local or world placement of this transform changed (not its children's).</summary>
    public event Action? Changed;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed?.Invoke(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed?.Invoke(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed?.Invoke(); } }

    public Matrix4x4 LocalMatrix => LocalMatrixOf(localScale, localRotation, localPosition);

    /// <summary>The local matrix of a transform with these local values, as <see cref="LocalMatrix"/> composes it.</summary>
    public static Matrix4x4 LocalMatrixOf(Vector3 scale, Quaternion rotation, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Vectors multiply from the left, so the local matrix applies first and the parent's after it,
    /// recursively up to the root.
    /// </summary>
    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Matrix4x4 WorldToLocal
    {
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        // Only the parents' matrices matter, as a node's own rotation and scale do not move its
        // origin. Local (1, 0, 0) under a root at (10, 0, 0) with scale 2 gives (12, 0, 0).
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        // Goes through LocalPosition so that Changed is raised.
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // In a quaternion product the right factor applies first: own rotation, then the parent's.
        // The setter undoes the parent's by multiplying with its inverse on the left.
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// A plain product per axis up to the root; rotations play no part in it.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 EulerAngles { get => Euler.ToEuler(Rotation); set => Rotation = Euler.ToQuaternion(value); }
    public Vector3 LocalEulerAngles { get => Euler.ToEuler(localRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Rotation only: position and scale are left out, so the length is kept, unlike in
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent. Meeting this transform would close a loop, and the upward
        // walks would never end; it also catches making a transform its own parent.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        // These values depend on Parent, so they must be read before the links change.
        bool wasActive = SceneObject.ActiveInHierarchy;
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        if (Parent != null) Parent.children.Remove(this); else World.Current.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            // A tree put under a survivor of scene loads becomes a survivor too. A tree that
            // becomes a root keeps the scene name it had.
            SetSceneRecursive(SceneObject, parent.SceneObject.SceneName);
        }
        else World.Current.AddRoot(SceneObject);
        World.Current.Changed();
        if (worldPositionStays)
        {
            // The setters now work against the new parent, turning the old world values into new
            // local ones. A world scale of 6 under a parent of scale 2 becomes local scale 3.
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else Changed?.Invoke();
        // Comes last, so that OnEnable and OnDisable see the new parent and the final placement.
        bool nowActive = SceneObject.ActiveInHierarchy;
        if (wasActive != nowActive) World.Current.PropagateActivation(SceneObject, nowActive);
    }

    /// <summary>
    /// A parent scale of 0 cannot be divided out; the world scale is then used as the local one,
    /// which avoids an infinite or undefined scale.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static void SetSceneRecursive(SceneObject o, string scene)
    {
        foreach (var d in o.SelfAndDescendants()) d.SceneName = scene;
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a path of child names separated by '/', e.g. "top/close".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Only direct children are compared at each step, inactive ones included, and the
            // first sibling of that name wins with no return to a later one.
            foreach (var c in t.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search for a descendant with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            // A child's whole branch is searched before its next sibling, so a deep match can come
            // before a shallower one.
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => Parent == null ? World.Current.RootIndex(SceneObject) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { World.Current.SetRootIndex(SceneObject, index); return; }
        Parent.children.Remove(this);
        // The count is taken after the removal. With three siblings two remain, so int.MaxValue is
        // clamped to 2, the last place.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        World.Current.Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void DetachFromParentForDestroy()
    {
        // Takes the transform out of the list that holds it but leaves Parent set.
        if (Parent != null) Parent.children.Remove(this);
        else World.Current.RemoveRoot(SceneObject);
        World.Current.Changed();
    }

    internal void CopyPlacementFrom(Transform other)
    {
        // Writes the fields directly, so Changed is not raised.
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }
}

/// <summary>Conversions between quaternions and Z-X-Y Euler angles in degrees.</summary>
public static class Euler
{
    /// <summary>
    /// Degrees per radian: dividing by it gives radians, multiplying gives degrees.
    /// </summary>
    private const float Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y / Deg, degrees.X / Deg, degrees.Z / Deg);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of yaw(Y) * pitch(X) * roll(Z).
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        // Near a pitch of 90 degrees up or down, yaw and roll turn about the same axis and cannot
        // be told apart. The pitch is then fixed at 90 degrees with its sign, roll is set to 0 and
        // yaw carries the whole turn. The limit also keeps a sine rounded past 1 away from Asin,
        // which would give NaN.
        float x = MathF.Abs(sinX) >= 0.99999f ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        // Rounding noise just below zero would otherwise read as almost a full turn: -0.0001
        // becomes 359.9999 and then 0.
        if (d >= 359.9995f) d = 0;
        return d;
    }
}
