/*
 * Builds a ten-row scrolling list on the test canvas and checks dragging, clipping, hit testing
 * and scrollbar linking against fixed numbers. The constructor makes a 400-high window over ten
 * rows of 100, so the content is 1000 high and can travel 600. It then steps the engine once so
 * layout is done before a test reads positions. Each row's button appends its index to a shared
 * list, which is how the tests tell whether a gesture counted as a click.
 */
using Braidly.Engine.UI;

namespace Braidly.Engine.Tests.UI;

public class ScrollTests : UiTest
{
    private ScrollRect scroll;
    private RectTransform content;
    private readonly List<Button> rows = new();
    private readonly List<int> clicked = new();

    public ScrollTests()
    {
        var view = Element("view", Canvas.Transform, new Vector2(500, 400));
        view.SceneObject.AddComponent<Image>().Color = Color.Gray;
        view.SceneObject.AddComponent<RectMask>();
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Without inertia the content rests where the drag leaves it, so positions can be checked
        // straight after the gesture.
        scroll.Inertia = false;
        content = Element("content", view.Transform, new Vector2(0, 0), new Vector2(0, 1));
        // Element put both anchors at the top left corner; moving only the maximum to the top
        // right stretches the content across the window's width. With the pivot on the top edge it
        // grows downwards, and AnchoredPosition.Y reads directly as the distance scrolled.
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        for (int i = 0; i < 10; i++)
        {
            // A copy per turn, because the lambda captures the variable: capturing i would make
            // each button report 10.
            int n = i;
            var img = Panel("row" + i, content.Transform, new Vector2(0, 100));
            var b = img.SceneObject.AddComponent<Button>();
            b.Clicked += () => clicked.Add(n);
            rows.Add(b);
        }
        scroll.Content = content;
        Engine.Step();
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads the rectangle anew at each call, so the result follows the row as the content scrolls.
    /// </summary>
    private Vector2 Centre(int row) => RectTransform.Of(rows[row].SceneObject).ScreenRect.Center;

    [Fact]
    public void Drag_scrolls_within_the_content_and_does_not_click()
    {
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        // Screen pixels per canvas unit: input is given in pixels and AnchoredPosition in canvas
        // units, so a drag of 288 pixels moves the content 200.
        float s = 1.44f;
        var start = Centre(1);
        HeadlessInput.Drag(start, start + new Vector2(0, 200 * s));
        Assert.True(Vector2.Distance(new Vector2(0, 200), content.AnchoredPosition) < 0.01f);
        Assert.Empty(clicked);
        // Position 1 is the top and 0 the end, so 200 of the 600 units of travel leaves 0.667.
        Assert.Equal(1 - 200f / 600f, scroll.NormalizedPosition.Y, 3);

        HeadlessInput.Drag(Centre(5), Centre(5) + new Vector2(0, 2000 * s)); // far past the end: stops at the last row
        AssertNear(new Vector2(0, 600), content.AnchoredPosition);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        HeadlessInput.Drag(Centre(9), Centre(9) - new Vector2(0, 5000 * s));
        AssertNear(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_and_cannot_be_hit()
    {
        var frame = RecordingUiDrawContext.Frame();
        var viewRect = RectTransform.Of(scroll.SceneObject).ScreenRect;
        var row6 = frame.For("row6").Single();
        Assert.Equal(viewRect, row6.Clip);
        Assert.True(row6.Quad.Bounds.YMax < viewRect.Y); // below the window
        // Row 6 spans 600 to 700 below the content's top while the window shows 0 to 400, so this
        // tap lands outside the mask.
        HeadlessInput.Tap(Centre(6));
        Assert.Empty(clicked);
        HeadlessInput.Tap(Centre(0));
        Assert.Equal(new[] { 0 }, clicked);
    }

    [Fact]
    public void Normalized_position_and_a_linked_scrollbar_follow_each_other()
    {
        var track = Panel("track", Canvas.Transform, new Vector2(20, 400), new Vector2(300, 0));
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = Panel("handle", track.Transform, Vector2.Zero).RectTransform;
        scroll.VerticalScrollbar = bar;
        var late = new SceneObject("late", Canvas.Transform);
        RectTransform.Of(late);
        Engine.Step();

        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        // Half of the 600 units of travel.
        AssertNear(new Vector2(0, 300), content.AnchoredPosition);
        scroll.VerticalNormalizedPosition = 0.5f;
        AssertNear(new Vector2(0, 300), content.AnchoredPosition);
        Assert.Equal(0.5f, bar.Value, 3);
        // The handle's size is the visible share of the content, 400 of 1000.
        Assert.Equal(400f / 1000f, bar.Size, 3);
        // Drives the link the other way: the bar's lowest value brings the content to its end, at
        // 600.
        bar.Value = 0f;
        AssertNear(new Vector2(0, 600), content.AnchoredPosition);
    }
}
