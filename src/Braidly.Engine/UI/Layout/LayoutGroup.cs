/*
 * Computes positions and sizes for a group's children, either in a grid of equal cells or along a
 * single line. Arrange takes the list from UiLayout.LayoutChildren, works in offsets from the
 * group's top left corner, and hands each result to Place, which turns it into anchors, size and
 * position. PreferredSize answers how much room the same children need without moving them. The
 * linear groups share one algorithm, and Vertical tells it which axis is the main one.
 */
namespace Braidly.Engine.UI;

/// <summary>Where content sits inside a rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Relies on TextAnchor listing three columns per row, top row first, so reordering the enum breaks
/// both methods. MiddleRight is 5: 5 % 3 = 2 gives 1 from the left, and 5 / 3 = 1 gives 0.5 from
/// the top.
/// </summary>
public static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1 from the left.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;
    /// <summary>0, 0.5 or 1 from the top.</summary>
    public static float FromTop(this TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>Space kept free inside a rectangle's edges.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Places its active children; runs in every layout pass.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected RectTransform Rect => RectTransform.Of(SceneObject);

    internal abstract void Arrange();

    /// <summary>The size that holds every child.</summary>
    public abstract Vector2 PreferredSize();

    /// <summary>Puts a child's rectangle at (<paramref name="x"/> from the left, <paramref name="y"/> from the top) with the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, float w, float h)
    {
        var p = child.Pivot;
        // Anchoring both corners to the parent's top left makes SizeDelta the full size. Position
        // is measured to the pivot with y pointing up, hence the minus: a 100 x 50 child at (10,
        // 20) with a centred pivot lands at (60, -45).
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        child.AnchoredPosition = new Vector2(x + w * p.X, -y - h * (1 - p.Y));
    }
}

public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays children out in cells of one size, row by row (or column by column) from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Gives the columns and rows for n children, (0, 0) for none; otherwise both are at least 1.
    /// The second count is a division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3
    /// rows.
    /// </summary>
    private (int Cols, int Rows) Grid(int n, float width, float height)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount); rows = (n + cols - 1) / cols; break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount); cols = (n + rows - 1) / rows; break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    // The last column has no gap after it, so one spacing is added before
                    // dividing: width 320 with cells of 100 and gaps of 10 gives 330 / 110 = 3.
                    // The 0.001 keeps rounding from losing a column that fits exactly.
                    cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    // Capping at n keeps empty columns out of the block, so alignment acts on the
                    // occupied width.
                    cols = Math.Min(cols, n); rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    rows = Math.Min(rows, n); cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    internal override void Arrange()
    {
        var children = UiLayout.LayoutChildren(SceneObject);
        var size = Rect.Size;
        var (cols, rows) = Grid(children.Count, size.X, size.Y);
        if (cols == 0) return;
        var block = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        // Alignment shares out the room left beside the block: 400 wide with a block of 320,
        // centred, starts at 40. When the block is too large the room is negative, and it sticks
        // out on the side away from the alignment.
        float x0 = Padding.Left + (size.X - Padding.Horizontal - block.X) * ChildAlignment.Horizontal();
        float y0 = Padding.Top + (size.Y - Padding.Vertical - block.Y) * ChildAlignment.FromTop();
        for (int i = 0; i < children.Count; i++)
        {
            int col = StartAxis == GridAxis.Horizontal ? i % cols : i / rows;
            int row = StartAxis == GridAxis.Horizontal ? i / cols : i % rows;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }

    public override Vector2 PreferredSize()
    {
        int n = UiLayout.LayoutChildren(SceneObject).Count;
        var size = Rect.Size;
        var (cols, rows) = Grid(n, size.X, size.Y);
        // For a flexible grid the answer depends on the group's present size. With no children the
        // formula yields minus one spacing, which Max turns into 0 so that just the padding
        // remains.
        return new Vector2(
            Padding.Horizontal + Math.Max(0, cols * CellSize.X + (cols - 1) * Spacing.X),
            Padding.Vertical + Math.Max(0, rows * CellSize.Y + (rows - 1) * Spacing.Y));
    }
}

/// <summary>Lays children out in one row or one column.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Sets the children's width (vertical group: to the group's inner width; horizontal: to their preferred width).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>Shares spare room along the main axis among the children.</summary>
    public bool ChildForceExpand { get; set; }

    protected abstract bool Vertical { get; }

    internal override void Arrange()
    {
        var children = UiLayout.LayoutChildren(SceneObject);
        if (children.Count == 0) return;
        var size = Rect.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        // ToArray fixes all sizes before the loop below, since Place changes the children being
        // measured.
        var sizes = children.Select(c =>
        {
            var pref = UiLayout.PreferredSize(c);
            var own = c.Size;
            float w = ChildControlWidth ? (Vertical ? inner.X : pref.X) : own.X;
            float h = ChildControlHeight ? (Vertical ? pref.Y : inner.Y) : own.Y;
            return new Vector2(w, h);
        }).ToArray();
        float main = sizes.Sum(s => Vertical ? s.Y : s.X) + Spacing * (children.Count - 1);
        float room = (Vertical ? inner.Y : inner.X) - main;
        float extra = ChildForceExpand && room > 0 ? room / children.Count : 0;
        float start = room > 0 && !ChildForceExpand ? room * (Vertical ? ChildAlignment.FromTop() : ChildAlignment.Horizontal()) : 0;
        float cursor = (Vertical ? Padding.Top : Padding.Left) + start;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            bool controlsMain = Vertical ? ChildControlHeight : ChildControlWidth;
            float slot = (Vertical ? s.Y : s.X) + extra;
            if (controlsMain) { if (Vertical) s.Y = slot; else s.X = slot; }
            // A child whose main size is controlled was just stretched to its slot; another keeps
            // its size and is centred, so 100 in a slot of 120 moves in by 10.
            float mainPos = cursor + (controlsMain ? 0 : (slot - (Vertical ? s.Y : s.X)) / 2);
            if (Vertical)
            {
                float x = Padding.Left + (inner.X - s.X) * ChildAlignment.Horizontal();
                Place(children[i], x, mainPos, s.X, s.Y);
            }
            else
            {
                float y = Padding.Top + (inner.Y - s.Y) * ChildAlignment.FromTop();
                Place(children[i], mainPos, y, s.X, s.Y);
            }
            // Advances by the slot rather than the child's size, so the shared room stays between
            // children.
            cursor += slot + Spacing;
        }
    }

    public override Vector2 PreferredSize()
    {
        var children = UiLayout.LayoutChildren(SceneObject);
        var size = Rect.Size;
        if (children.Count == 0) return new Vector2(Padding.Horizontal, Padding.Vertical);
        var prefs = children.Select(UiLayout.PreferredSize).ToArray();
        float main = prefs.Sum(p => Vertical ? p.Y : p.X) + Spacing * (children.Count - 1);
        float cross = prefs.Max(p => Vertical ? p.X : p.Y);
        // When the cross size is controlled, children take it from the group, so the group reports
        // its present size, which already includes the padding.
        return Vertical
            ? new Vector2(ChildControlWidth ? size.X : cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, ChildControlHeight ? size.Y : cross + Padding.Vertical);
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}
