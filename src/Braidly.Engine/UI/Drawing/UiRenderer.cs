namespace Braidly.Engine.UI;

/// <summary>Walks every root canvas in sibling order (later siblings on top) and draws its graphics.</summary>
public static class UiRenderer
{
    /// <summary>The object being drawn, for contexts that record where calls come from.</summary>
    public static SceneObject? CurrentElement
    {
        get => EngineInstance.Current.DrawnElement;
        private set => EngineInstance.Current.DrawnElement = value;
    }

    public static void Draw(IUiDrawContext ctx)
    {
        foreach (var canvas in Canvas.Roots)
        {
            canvas.UpdateLayout();
            Walk(canvas.SceneObject, ctx, 1f, Matrix4x4.Identity);
        }
        CurrentElement = null;
    }

    private static void Walk(SceneObject o, IUiDrawContext ctx, float alpha, Matrix4x4 feedback)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;
        var rt = o.GetComponent<RectTransform>();
        var selectable = o.GetComponent<Selectable>();
        if (rt != null && selectable != null && selectable.IsPressed && selectable.PressedScale != 1f)
        {
            var c = rt.LocalToScreenPoint(rt.Rect.Center);
            feedback = Matrix4x4.CreateScale(selectable.PressedScale, selectable.PressedScale, 1f, new Vector3(c, 0)) * feedback;
        }
        bool clipped = false;
        if (rt != null)
        {
            var toScreen = rt.LocalToScreen * feedback;
            var graphic = o.GetComponent<Graphic>();
            if (graphic != null && graphic.IsActiveAndEnabled)
            {
                var tint = selectable != null && selectable.TargetGraphic == graphic ? selectable.CurrentTint : Color.White;
                CurrentElement = o;
                graphic.Draw(ctx, new UiDrawState(toScreen, alpha, tint));
            }
            var mask = o.GetComponent<RectMask>();
            if (mask != null && mask.Enabled)
            {
                CurrentElement = o;
                ctx.PushClip(UiQuad.Map(rt.Rect, toScreen).Bounds);
                clipped = true;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, ctx, alpha, feedback);
        if (clipped)
        {
            CurrentElement = o;
            ctx.PopClip();
        }
    }
}
