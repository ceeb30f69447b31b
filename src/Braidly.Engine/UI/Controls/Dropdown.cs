/*
 * Builds its option list anew at each opening and destroys it on closing. Show hangs a full-size
 * clear button from the root canvas, with a panel of one button per option on it. An option's
 * button sets Value and then calls Hide, while the clear button only calls Hide. Changes of the
 * value pass through Set, which clamps it, refreshes the caption and then notifies.
 */
namespace Braidly.Engine.UI;

/// <summary>
/// Shows the chosen option in <see cref="CaptionText"/>; a click opens the option list on top of the canvas, a click
/// on an option chooses it, a click anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private SceneObject? list;

    public List<string> Options { get; set; } = new();
    public Text? CaptionText { get; set; }
    public float ItemHeight { get; set; } = 64;
    public int ItemFontSize { get; set; } = 28;
    public Color ListColor { get; set; } = new(1, 1, 1, 0.97f);
    public Color ItemTextColor { get; set; } = new(0.2f, 0.2f, 0.25f);
    public Color HighlightColor { get; set; } = new(0.85f, 0.92f, 1f);
    public event Action<int>? ValueChanged;

    public int Value { get => value; set => Set(value, true); }
    /// <summary>
    /// The list hangs from the canvas and can be destroyed with it, so a reference that is not null
    /// is not enough.
    /// </summary>
    public bool IsExpanded => list != null && !list.IsDestroyed;
    /// <summary>The option list while it is open.</summary>
    public SceneObject? List => IsExpanded ? list : null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With three options, 5 becomes 2; with none, the value is 0.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshCaption();
        if (changed && notify) Raise(() => ValueChanged?.Invoke(value));
    }

    /// <summary>
    /// Changing Options does not call this, so call it after editing them. A value past the end
    /// shows an empty caption.
    /// </summary>
    public void RefreshCaption()
    {
        if (CaptionText != null) CaptionText.Content = value < Options.Count ? Options[value] : "";
    }

    protected internal override void Start() => RefreshCaption();

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded) return;
        // Climbs out of nested canvases to the root one; without a canvas the list does not open.
        var canvas = GetComponentInParent<Canvas>();
        while (canvas != null && !canvas.IsRoot) canvas = canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var root = canvas.Rect;
        var own = RectTransform.Of(SceneObject);
        var sr = own.ScreenRect;

        list = new SceneObject("Dropdown List", canvas.Transform);
        RectTransform.Of(list).Stretch();
        // The clear image covers the canvas, so a click beside the panel lands on this button and
        // closes the list.
        var blocker = list.AddComponent<Image>();
        blocker.Color = Color.Clear;
        list.AddComponent<Button>().Clicked += Hide;

        var panel = new SceneObject("Panel", list.Transform);
        var prt = RectTransform.Of(panel);
        // With the pivot at its top left, the panel hangs down from the control's bottom-left
        // corner.
        prt.Pivot = new Vector2(0, 1);
        var topLeft = root.ScreenToLocal(new Vector2(sr.X, sr.Y));
        prt.AnchoredPosition = topLeft;
        // Screen pixels are divided back into canvas units. The extra 8 is the padding of 4 at
        // both ends, so three items of 64 give 200.
        prt.SizeDelta = new Vector2(sr.Width / Canvas.ScaleFactor, ItemHeight * Options.Count + 8);
        var bg = panel.AddComponent<Image>();
        bg.Color = ListColor;
        bg.CornerRadius = 12;
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(0, 0, 4, 4);
        group.ChildControlWidth = true;

        for (int i = 0; i < Options.Count; i++)
        {
            // Copied for the click handler, which would otherwise see the final i of the loop.
            int index = i;
            var item = new SceneObject("Item " + i, panel.Transform);
            RectTransform.Of(item).SizeDelta = new Vector2(0, ItemHeight);
            var img = item.AddComponent<Image>();
            img.Color = i == value ? HighlightColor : Color.Clear;
            // ValueChanged handlers run while the list is still open, since Hide comes second.
            item.AddComponent<Button>().Clicked += () => { Value = index; Hide(); };
            var label = new SceneObject("Text", item.Transform);
            var lrt = RectTransform.Of(label);
            lrt.Stretch();
            lrt.OffsetMin = new Vector2(20, 0);
            var t = label.AddComponent<Text>();
            t.Content = Options[i];
            t.FontSize = ItemFontSize;
            t.Color = ItemTextColor;
            t.Alignment = TextAnchor.MiddleLeft;
            // Lets the hit fall on the item's own image instead of its label.
            t.RaycastTarget = false;
        }
        canvas.UpdateLayout();
    }

    public void Hide()
    {
        if (list != null && !list.IsDestroyed) SceneObject.DestroyImmediate(list);
        list = null;
    }

    protected internal override void OnDisable()
    {
        // The base clears the pressed state. The list is not a child of this object, so it must be
        // removed separately.
        base.OnDisable();
        Hide();
    }
}
