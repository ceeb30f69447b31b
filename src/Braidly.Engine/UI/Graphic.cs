namespace Braidly.Engine.UI;

/// <summary>How a graphic is drawn this frame: its rectangle's space to screen pixels, the alpha of its groups, a tint.</summary>
public readonly record struct UiDrawState(Matrix4x4 ToScreen, float Alpha, Color Tint)
{
    /// <summary>Screen pixels per canvas unit along the element's x axis.</summary>
    public float PixelScale => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    public Vector2 Map(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0), ToScreen);
        return new Vector2(v.X, v.Y);
    }

    public Color Apply(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A * Alpha);
}

/// <summary>Something the UI draws in its rectangle, and that the pointer can hit.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer hits this graphic (and so the handlers on it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;
    public Material? Material { get; set; }

    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    public abstract void Draw(IUiDrawContext ctx, in UiDrawState state);

    /// <summary>Whether a screen point lies on the graphic.</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);
}
