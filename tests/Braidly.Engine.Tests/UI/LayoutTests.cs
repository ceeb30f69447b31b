/*
 * Checks where layout puts rectangles: anchors and offsets, links between transform and anchored
 * position, grid and stacking groups, and copied trees. The tests build elements under the canvas,
 * call Canvas.ForceUpdateCanvases so that pending layout is done, and then compare ScreenRect with
 * values worked out by hand. Layout values are in canvas units, of which the window is always 750
 * wide; ScreenRect is in pixels with Y growing upwards from the lower edge. The factor between
 * them is the window width over 750, which is the 1.44 or 0.72 in the expected numbers.
 */
using Braidly.Engine.UI;

namespace Braidly.Engine.Tests.UI;

public class LayoutTests : UiTest
{
    /// <summary>
    /// The scales are 1.44, 0.72, 0.96 and 1.6. Only the width sets the scale, so the canvas height
    /// varies: 1625 units for 720 by 1560, but 1000 for 1200 by 1600.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1080, 1920 }, { 540, 960 }, { 720, 1560 }, { 1200, 1600 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Canvas_is_750_units_wide_and_anchors_follow_the_window(int w, int h)
    {
        UseWindow(w, h);
        float s = w / 750f;
        Assert.Equal(new Vector2(750, h / s), Canvas.Rect.Size);

        var stretched = Element("stretched", Canvas.Transform, Vector2.Zero);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        // With the anchors on opposite corners, offsets are insets: 20 left, 30 bottom, 20 right
        // and 40 top. Right and top are negative because they point inwards.
        stretched.OffsetMin = new Vector2(20, 30);
        stretched.OffsetMax = new Vector2(-20, -40);
        var corner = Element("corner", Canvas.Transform, new Vector2(100, 80), new Vector2(1, 1), new Vector2(-10, -10));
        corner.Pivot = new Vector2(1, 1);
        // The anchored position says where the pivot lies, so it is set again once the pivot is
        // the upper right corner. That corner then sits 10 units in from the window's, and the
        // left edge 110 units in.
        corner.AnchoredPosition = new Vector2(-10, -10);
        var centred = Element("centred", stretched.Transform, new Vector2(200, 100), position: new Vector2(0, 50));
        Canvas.ForceUpdateCanvases();

        AssertRect(new UiRect(20 * s, 30 * s, w - 40 * s, h - 70 * s), stretched.ScreenRect, 0.01f * s + 0.05f);
        AssertRect(new UiRect(w - 110 * s, h - 90 * s, 100 * s, 80 * s), corner.ScreenRect, 0.05f * s);
        // centre of the stretched panel, 50 units up
        var mid = new Vector2(w / 2f, (30 * s + h - 40 * s) / 2 + 50 * s);
        AssertRect(new UiRect(mid.X - 100 * s, mid.Y - 50 * s, 200 * s, 100 * s), centred.ScreenRect, 0.05f * s);
        // UI world positions are screen pixels
        Assert.Equal(mid.X, centred.Transform.Position.X, 2);
        Assert.Equal(mid.Y, centred.Transform.Position.Y, 1);
    }

    [Fact]
    public void Resizing_the_window_keeps_anchored_positions_and_moves_the_elements()
    {
        var corner = Element("corner", Canvas.Transform, new Vector2(100, 80), new Vector2(1, 0), new Vector2(-60, 50));
        Canvas.ForceUpdateCanvases();
        // The pivot is the centre here: 60 + 50 puts the left edge 110 units from the right side,
        // and 50 - 40 puts the lower edge 10 units up.
        AssertRect(new UiRect(1080 - 110 * 1.44f, 10 * 1.44f, 144, 80 * 1.44f), corner.ScreenRect);
        // The new width halves the scale to 0.72. The position in units stays the same while the
        // pixels change, and the element follows the right edge.
        Backend.Width = 540;
        Backend.Height = 1200;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(-60, 50), corner.AnchoredPosition);
        AssertRect(new UiRect(540 - 110 * 0.72f, 10 * 0.72f, 72, 80 * 0.72f), corner.ScreenRect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_a_full_screen_child_fills_its_parent()
    {
        var panel = Element("panel", Canvas.Transform, new Vector2(400, 300), new Vector2(0, 1), new Vector2(250, -200));
        // Both properties show the same placement, so a local move of (10, -20) turns (250, -200)
        // into (260, -220), whatever the anchor.
        panel.Transform.LocalPosition += new Vector3(10, -20, 0);
        Assert.Equal(new Vector2(260, -220), panel.AnchoredPosition);
        panel.Transform.Position = new Vector3(540, 960, 0); // screen centre
        Canvas.ForceUpdateCanvases();
        Assert.True(Vector2.Distance(new Vector2(540, 960), panel.ScreenRect.Center) < 0.01f);

        // the window convention: local position zero, scale 1, both offsets (0, 0) on a stretched rectangle
        var window = Element("window", panel.Transform, new Vector2(10, 10), position: new Vector2(33, 44));
        window.AnchorMin = Vector2.Zero;
        window.AnchorMax = Vector2.One;
        window.Transform.LocalPosition = Vector3.Zero;
        window.Transform.LocalScale = Vector3.One;
        // The offsets come last and put the edges right on the anchors, which overrides the size
        // and position the element was created with.
        window.OffsetMin = Vector2.Zero;
        window.OffsetMax = Vector2.Zero;
        Canvas.ForceUpdateCanvases();
        AssertRect(panel.ScreenRect, window.ScreenRect);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_reach_the_screen_rectangle_and_the_drawn_quad()
    {
        var img = Panel("img", Canvas.Transform, new Vector2(100, 50));
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        var r = img.RectTransform.ScreenRect;
        // 100 by 50 units, doubled by the scale and multiplied by 1.44, gives 288 by 144 pixels
        // around the unchanged centre.
        AssertRect(new UiRect(540 - 144, 960 - 72, 288, 144), r);
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var quad = RecordingUiDrawContext.Frame().For("img").Single().Quad;
        Assert.Equal(90, quad.Rotation, 2);
        // Size is the quad's own size before rotation and stays 288 wide. Bounds is the upright
        // box around the turned quad, so its width is the former height, 144.
        Assert.Equal(288, quad.Size.X, 2);
        Assert.Equal(144, quad.Bounds.Width, 2);
    }

    [Fact]
    public void Grid_places_cells_row_by_row_with_spacing_and_padding()
    {
        var grid = Element("grid", Canvas.Transform, new Vector2(400, 600));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 20);
        // The first value is the left padding and the third the top, as the expected cell
        // positions show.
        g.Padding = new Padding(5, 0, 7, 0);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        // The cells start at 1 by 1 unit, so their final size can only come from CellSize.
        var cells = Enumerable.Range(0, 5).Select(i => Element("c" + i, grid.Transform, new Vector2(1, 1))).ToList();
        var hidden = Element("hidden", grid.Transform, new Vector2(1, 1));
        hidden.SceneObject.SetActive(false);
        Canvas.ForceUpdateCanvases();
        var top = grid.ScreenRect;
        float s = 1.44f;
        for (int i = 0; i < 5; i++)
        {
            int col = i % 3, row = i / 3;
            // Columns step by 100 + 10 and rows by 80 + 20. Rows count down from the top while a
            // rectangle's Y is its lower edge, hence the extra 80. Cell 4, in column 1 and row 1,
            // starts 115 units in and ends 187 units below the top.
            var expected = new UiRect(top.X + (5 + col * 110) * s, top.YMax - (7 + row * 100 + 80) * s, 100 * s, 80 * s);
            AssertRect(expected, cells[i].ScreenRect);
        }
        // Three columns and two rows with their gaps and padding: 325 by 187 units, independent of
        // the 400 by 600 the grid really has.
        Assert.Equal(new Vector2(5 + 3 * 100 + 2 * 10, 7 + 2 * 80 + 20), g.PreferredSize());
    }

    [Fact]
    public void Flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        var grid = Element("grid", Canvas.Transform, new Vector2(350, 600));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        g.Spacing = new Vector2(20, 0);
        var cells = Enumerable.Range(0, 7).Select(i => Element("c" + i, grid.Transform, Vector2.One)).ToList();
        Canvas.ForceUpdateCanvases();
        // Three columns need 3 * 100 + 2 * 20 = 340 of the 350 units, and a fourth would need 460.
        // Cells whose top touches the grid's top form the first row, and seven cells are enough to
        // fill it.
        Assert.Equal(3, cells.Count(c => MathF.Abs(c.ScreenRect.YMax - grid.ScreenRect.YMax) < 0.1f));
    }

    [Fact]
    public void Vertical_group_with_size_fitter_stacks_children_and_grows_to_hold_them()
    {
        var list = Element("list", Canvas.Transform, new Vector2(300, 10), new Vector2(0.5f, 1), new Vector2(0, -100));
        // With the pivot on the top edge, the list grows downwards and its top stays in place.
        list.Pivot = new Vector2(0.5f, 1);
        var v = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        v.Padding = new Padding(0, 0, 20, 20);
        // Widens the rows from 50 to the 300 units of the list. Their heights are left as created
        // and set the stacking.
        v.ChildControlWidth = true;
        list.SceneObject.AddComponent<ContentSizeFitter>();
        var rows = new[] { 60f, 80f, 40f }.Select((h, i) => Element("r" + i, list.Transform, new Vector2(50, h))).ToList();
        Canvas.ForceUpdateCanvases();
        // The fitter raises the height from 10 to 240, the sum of rows, gaps and padding, and
        // leaves the width alone.
        Assert.Equal(new Vector2(300, 20 + 60 + 10 + 80 + 10 + 40 + 20), list.Size);
        Assert.All(rows, r => Assert.Equal(300, r.Size.X, 3));
        float s = 1.44f, top = list.ScreenRect.YMax;
        Assert.Equal(top - 20 * s, rows[0].ScreenRect.YMax, 2);
        Assert.Equal(top - (20 + 60 + 10) * s, rows[1].ScreenRect.YMax, 2);
        Assert.Equal(top - (20 + 60 + 10 + 80 + 10) * s, rows[2].ScreenRect.YMax, 2);
    }

    [Fact]
    public void Horizontal_group_centres_its_row()
    {
        var bar = Element("bar", Canvas.Transform, new Vector2(500, 100));
        var hg = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        hg.Spacing = 20;
        hg.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Element("a", bar.Transform, new Vector2(100, 50));
        var b = Element("b", bar.Transform, new Vector2(100, 50));
        Canvas.ForceUpdateCanvases();
        float s = 1.44f, left = bar.ScreenRect.X;
        // The row takes 100 + 20 + 100 = 220 of 500 units. Half of the remaining 280 goes to the
        // left, so a starts at 140 and b at 260.
        Assert.Equal(left + 140 * s, a.ScreenRect.X, 2);
        Assert.Equal(left + 260 * s, b.ScreenRect.X, 2);
        Assert.Equal(bar.ScreenRect.Center.Y, a.ScreenRect.Center.Y, 2);
    }

    [Fact]
    public void Copies_of_a_tree_keep_their_layout_under_a_new_parent()
    {
        var holder = Element("holder", Canvas.Transform, new Vector2(600, 400), position: new Vector2(0, 200));
        var item = Element("item", Canvas.Transform, new Vector2(100, 100), new Vector2(0, 0), new Vector2(60, 70));
        // The copy keeps its anchored values, not its place on the screen: its lower left anchor
        // now refers to the holder's corner.
        var copy = SceneObject.Instantiate(item.SceneObject, holder.Transform).GetComponent<RectTransform>();
        Assert.NotNull(copy);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(60, 70), copy.AnchoredPosition);
        var h = holder.ScreenRect;
        // The centre lies at (60, 70) and half the size is 50, so the copy starts 10 units right
        // of and 20 above the holder's corner.
        AssertRect(new UiRect(h.X + 10 * 1.44f, h.Y + 20 * 1.44f, 144, 144), copy.ScreenRect);
        Assert.Equal(new Vector2(60, 70), item.AnchoredPosition);
    }
}
