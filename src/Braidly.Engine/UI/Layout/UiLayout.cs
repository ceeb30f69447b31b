namespace Braidly.Engine.UI;

/// <summary>One layout pass: sizes fitted to content, rectangles placed in their parents, layout groups arranged, top down.</summary>
public static class UiLayout
{
    public static void Run(RectTransform root) => Visit(root);

    private static void Visit(RectTransform rt)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var fitter = obj.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled) fitter.Fit();
        var fit = obj.GetComponent<FitToScreen>();
        if (fit != null && fit.Enabled) fit.Fit(rt);
        rt.Apply();
        var group = obj.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) group.Arrange();
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child != null) Visit(child);
        }
    }

    /// <summary>Active children with rectangles that layout groups arrange, in sibling order.</summary>
    internal static List<RectTransform> LayoutChildren(SceneObject obj)
    {
        var list = new List<RectTransform>();
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject;
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var rt = c.GetComponent<RectTransform>();
            var el = c.GetComponent<LayoutElement>();
            if (rt != null && (el == null || !el.IgnoreLayout)) list.Add(rt);
        }
        return list;
    }

    /// <summary>The size an element asks for: a layout element's preferred size, else a text's, else its own size.</summary>
    internal static Vector2 PreferredSize(RectTransform rt)
    {
        var size = rt.Size;
        var el = rt.SceneObject.GetComponent<LayoutElement>();
        var text = rt.SceneObject.GetComponent<Text>();
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) size = group.PreferredSize();
        else if (text != null && text.Enabled) size = new Vector2(size.X, text.PreferredHeight);
        if (el != null)
        {
            if (el.PreferredWidth >= 0) size.X = el.PreferredWidth;
            if (el.PreferredHeight >= 0) size.Y = el.PreferredHeight;
        }
        return size;
    }
}

/// <summary>Overrides the size a layout group gives an element, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    /// <summary>Negative: not set.</summary>
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to what its content asks for (a layout group's rows or a text's lines).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    internal void Fit()
    {
        var rt = RectTransform.Of(SceneObject);
        var group = GetComponent<LayoutGroup>();
        var text = GetComponent<Text>();
        var size = rt.Size;
        var want = group != null && group.Enabled ? group.PreferredSize()
            : text != null ? new Vector2(text.PreferredWidth, text.PreferredHeight) : size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = want.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = want.Y;
        if (size != rt.Size) rt.SetSize(size);
    }
}
