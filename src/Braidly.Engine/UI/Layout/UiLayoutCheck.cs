namespace Braidly.Engine.UI;

/// <summary>
/// Looks at the UI as it would be drawn now and lists what a player would see wrong: a text wider or taller than its
/// box, two controls that take the pointer on top of each other, a control or text off the window or under a
/// reserved area (a banner), two texts drawn over each other. Only what is drawn above the last full-window blocker
/// (a window's veil) counts: what lies under it cannot be read or pressed. What a tween moves (or waits to move, such
/// as a button parked off the window until it slides in) is not judged off the window where it stands this instant.
/// </summary>
public static class UiLayoutCheck
{
    /// <summary>Pixels of overlap forgiven (anti-aliased edges, rounding).</summary>
    private const float Slack = 1.5f;

    private sealed record Element(SceneObject Object, string Path, UiRect Screen, bool Control, Text? Text, bool Moving);

    /// <summary>
    /// The findings, one line each, naming the objects by their paths. <paramref name="reserved"/> are screen areas
    /// nothing may lie under (a banner), except what belongs to <paramref name="reservedBy"/> (the banner itself).
    /// </summary>
    public static List<string> Run(IReadOnlyList<UiRect>? reserved = null, SceneObject? reservedBy = null)
    {
        var shown = Shown();
        var screen = ScreenArea;
        var findings = new List<string>();

        foreach (var e in shown)
        {
            if (e.Text is not { } text) continue;
            var layout = text.Layout;
            var box = text.RectTransform.Size;
            if (layout.Width > box.X + Slack) findings.Add($"text wider than its box: {e.Path} '{Short(text.Content)}' {layout.Width:F0} > {box.X:F0}");
            if (layout.Height > box.Y + Slack) findings.Add($"text taller than its box: {e.Path} '{Short(text.Content)}' {layout.Height:F0} > {box.Y:F0}");
        }

        foreach (var e in shown.Where(e => e.Control || e.Text != null))
        {
            if (!e.Moving && !Inside(e.Screen, screen)) findings.Add($"{Kind(e)} outside the window: {e.Path} at {e.Screen}");
            foreach (var r in reserved ?? Array.Empty<UiRect>())
                if (Overlap(e.Screen, r) && (reservedBy == null || (e.Object != reservedBy && !IsUnder(e.Object, reservedBy)))) findings.Add($"{Kind(e)} under the banner: {e.Path}");
        }

        var controls = shown.Where(e => e.Control).ToList();
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (!Related(controls[i].Object, controls[j].Object) && Overlap(controls[i].Screen, controls[j].Screen))
                    findings.Add($"controls overlap: {controls[i].Path} and {controls[j].Path}");

        var texts = shown.Where(e => e.Text != null).Select(e => (e.Path, e.Screen, e.Text!.Content)).ToList();
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(texts[i].Screen, texts[j].Screen))
                    findings.Add($"texts overlap: {texts[i].Path} '{Short(texts[i].Content)}' and {texts[j].Path} '{Short(texts[j].Content)}'");
        return findings;
    }

    /// <summary>The texts drawn above the last full-window blocker, in drawing order.</summary>
    public static List<Text> ShownTexts() => Shown().Select(e => e.Text).OfType<Text>().ToList();

    private static UiRect ScreenArea => new(0, 0, Screen.Width, Screen.Height);

    private static List<Element> Shown()
    {
        var drawn = new List<Element>();
        foreach (var canvas in Canvas.Roots)
        {
            canvas.UpdateLayout();
            Walk(canvas.SceneObject, null, 1f, false, drawn);
        }
        int top = drawn.FindLastIndex(e => e.Text == null && Covers(e.Screen, ScreenArea));
        var above = drawn.Skip(top + 1).ToList();
        // What a later panel hides entirely is neither read nor pressed.
        return above.Where((e, i) => !above.Skip(i + 1).Any(later => later.Text == null && Contains(later.Screen, e.Screen))).ToList();
    }

    private static string Kind(Element e) => e.Control ? "control" : "text";

    private static string Short(string s) => s.Length <= 24 ? s.Replace('\n', ' ') : s[..24].Replace('\n', ' ') + "…";

    /// <summary>Collects what the renderer would draw, in its order, clipped by the masks above it.</summary>
    private static void Walk(SceneObject o, UiRect? clip, float alpha, bool moving, List<Element> drawn)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        moving = moving || Tween.IsTweening(o);
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;
        bool blocks = group == null || !group.Enabled || group.BlocksRaycasts;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            var graphic = o.GetComponent<Graphic>();
            if (graphic != null && graphic.IsActiveAndEnabled && graphic.Color.A * alpha > 0.01f)
            {
                var area = Clip(rt.ScreenRect, clip);
                if (area.Width > 0 && area.Height > 0)
                {
                    if (graphic is Text text)
                    {
                        if (text.Content.Trim().Length > 0 && InkRect(text) is { } ink && Clip(ink, clip) is { Width: > 0, Height: > 0 } inked)
                            drawn.Add(new Element(o, PathOf(o), inked, false, text, moving));
                    }
                    else if (graphic.RaycastTarget && blocks)
                        drawn.Add(new Element(o, PathOf(o), area, TakesClicks(o), null, moving));
                }
            }
            var mask = o.GetComponent<RectMask>();
            if (mask != null && mask.Enabled) clip = Clip(rt.ScreenRect, clip);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, clip, alpha, moving, drawn);
    }

    private static bool TakesClicks(SceneObject o) =>
        o.GetComponents<Component>().Any(c => c is IPointerClickHandler && (c is not Selectable s || s.Interactable));

    /// <summary>The screen area the text's lines cover.</summary>
    private static UiRect? InkRect(Text text)
    {
        var layout = text.Layout;
        if (layout.Lines.Count == 0) return null;
        var r = text.RectTransform.Rect;
        var font = text.Font;
        float ascent = font.Ascent(layout.Size), descent = font.Descent(layout.Size);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var line in layout.Lines)
        {
            if (line.Text.Trim().Length == 0) continue;
            minX = Math.Min(minX, r.X + line.X);
            maxX = Math.Max(maxX, r.X + line.X + line.Width);
            maxY = Math.Max(maxY, r.YMax - line.Baseline + ascent);
            minY = Math.Min(minY, r.YMax - line.Baseline + descent);
        }
        if (minX > maxX) return null;
        var a = text.RectTransform.LocalToScreenPoint(new Vector2(minX, minY));
        var b = text.RectTransform.LocalToScreenPoint(new Vector2(maxX, maxY));
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static UiRect Clip(UiRect r, UiRect? clip)
    {
        if (clip is not { } c) return r;
        var min = Vector2.Max(r.Min, c.Min);
        var max = Vector2.Min(r.Max, c.Max);
        return max.X <= min.X || max.Y <= min.Y ? new UiRect(min.X, min.Y, 0, 0) : UiRect.FromMinMax(min, max);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > Slack && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > Slack;

    private static bool Inside(UiRect r, UiRect screen) =>
        r.X >= screen.X - Slack && r.Y >= screen.Y - Slack && r.XMax <= screen.XMax + Slack && r.YMax <= screen.YMax + Slack;

    private static bool Contains(UiRect outer, UiRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    private static bool Covers(UiRect r, UiRect screen) => r.Width * r.Height >= 0.9f * screen.Width * screen.Height;

    /// <summary>One inside the other: a button on a list item, say.</summary>
    private static bool Related(SceneObject a, SceneObject b) => IsUnder(a, b) || IsUnder(b, a);

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }
}
