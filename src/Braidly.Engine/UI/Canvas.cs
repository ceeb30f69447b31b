namespace Braidly.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the scene. Its rectangle is 750 canvas units wide and as tall as the window's
/// aspect makes it (1334 on a 9:16 window); one canvas unit is <see cref="ScaleFactor"/> screen pixels.
/// Canvas space maps onto screen pixels with the origin at the bottom left, so world positions of UI objects are
/// screen positions.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 750f;
    public const float ReferenceHeight = 1334f;

    private static List<Canvas> Live => EngineInstance.Current.Canvases;

    /// <summary>Canvases with a higher order are drawn later (on top) and hit first.</summary>
    public int SortingOrder { get; set; }

    public RectTransform Rect => RectTransform.Of(SceneObject);

    /// <summary>Screen pixels per canvas unit: the window width over the reference width.</summary>
    public static float ScaleFactor => Screen.Width <= 0 ? 1f : Screen.Width / ReferenceWidth;

    /// <summary>Root canvases in drawing order (lowest sorting order first).</summary>
    public static IReadOnlyList<Canvas> Roots =>
        Live.Where(c => c.IsActiveAndEnabled && c.IsRoot).OrderBy(c => c.SortingOrder).ToList();

    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    protected internal override void Awake()
    {
        if (!Live.Contains(this)) Live.Add(this);
        UpdateLayout();
    }

    protected internal override void OnDestroy() => Live.Remove(this);

    /// <summary>Fits the canvas to the window and lays out every rectangle below it.</summary>
    public void UpdateLayout()
    {
        if (!IsRoot) return;
        float s = ScaleFactor;
        var rt = Rect;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(ReferenceWidth, Screen.Height / s);
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(s / Safe(parentScale.X), s / Safe(parentScale.Y), 1f / Safe(parentScale.Z));
        Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        UiLayout.Run(rt);
    }

    private static float Safe(float v) => v == 0 ? 1 : v;

    /// <summary>Lays out every root canvas now (drawing and hit tests do this themselves).</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in Roots) c.UpdateLayout();
    }

    /// <summary>A new root object with a canvas on it.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        RectTransform.Of(o);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.UpdateLayout();
        return c;
    }
}

/// <summary>Fades a subtree and switches its input off as a whole.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Alpha, interactable and raycast switches of the groups that govern <paramref name="obj"/>.</summary>
    internal static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(SceneObject obj)
    {
        float a = 1f; bool interact = true, blocks = true;
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.alpha;
            interact &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return (a, interact, blocks);
    }
}

/// <summary>Clips its children (and the hit test) to its rectangle.</summary>
public class RectMask : Behaviour
{
}

/// <summary>A mask that clips to its rectangle and may hide its own graphic.</summary>
public sealed class Mask : RectMask
{
    public bool ShowMaskGraphic { get; set; } = true;
}
