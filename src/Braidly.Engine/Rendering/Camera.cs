namespace Braidly.Engine;

public static class Screen
{
    public static int Width => Engine.Backend.Window.Width;
    public static int Height => Engine.Backend.Window.Height;
}

/// <summary>
/// Looks along its object's forward (+Z) axis with +Y up. Screen points are pixels from the bottom-left corner;
/// the z of a screen point is the distance along the view axis.
/// </summary>
public sealed class Camera : Behaviour
{
    private static List<Camera> Live => EngineInstance.Current.Cameras;

    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public int Depth { get; set; }

    /// <summary>The enabled camera tagged "MainCamera" (or else the first enabled camera).</summary>
    public static Camera? Main =>
        Live.FirstOrDefault(c => c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera")
        ?? Live.FirstOrDefault(c => c.IsActiveAndEnabled);

    public static IReadOnlyList<Camera> All => Live;

    protected internal override void Awake() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDestroy() => Live.Remove(this);

    public float Aspect => Screen.Height == 0 ? 1f : Screen.Width / (float)Screen.Height;

    /// <summary>Half the height of the view, in world units, at <paramref name="depth"/> along the view.</summary>
    public float HalfHeightAt(float depth) =>
        Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Transform.InverseTransformPoint(world);
        var s = Transform.LossyScale;
        v *= s; // undo the camera's own scale: view space is in world units
        float hh = HalfHeightAt(v.Z);
        if (hh == 0) return new Vector3(Screen.Width / 2f, Screen.Height / 2f, v.Z);
        float x = (v.X / (hh * Aspect) * 0.5f + 0.5f) * Screen.Width;
        float y = (v.Y / hh * 0.5f + 0.5f) * Screen.Height;
        return new Vector3(x, y, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float hh = HalfHeightAt(screen.Z);
        float vx = (screen.X / Screen.Width - 0.5f) * 2f * hh * Aspect;
        float vy = (screen.Y / Screen.Height - 0.5f) * 2f * hh;
        var local = new Vector3(vx, vy, screen.Z) / Transform.LossyScale;
        return Transform.TransformPoint(local);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            var origin = ScreenToWorldPoint(new Vector3(screen, 0));
            return new Ray(origin, Transform.Forward);
        }
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var o = Transform.Position;
        return new Ray(o, Vector3.Normalize(far - o));
    }

    /// <summary>Row-vector view matrix (world to view, +Z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }
}
