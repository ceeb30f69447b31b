/*
 * Tests small UI parts on a bare canvas, without the main screen: the counting number, the chooser
 * between two backgrounds, the click listener and the self-sizing text box. The counter tests
 * share two helpers: Counter builds the part, and Shown steps frames until isChange drops,
 * gathering the texts. Set min and max before updateChange, which starts the count from them.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens;

public class WidgetTests : ScreenTestBase
{
    /// <summary>
    /// The label is added before the counter on the same object, and one frame is run so that both
    /// have started before a test sets values.
    /// </summary>
    private static (NumberActUI Counter, Text Label) Counter()
    {
        var canvas = Canvas.Create();
        var o = new SceneObject("count", canvas.Transform);
        var label = o.AddComponent<Text>();
        var counter = o.AddComponent<NumberActUI>();
        EngineLoop.Step();
        return (counter, label);
    }

    /// <summary>Runs frames until the count ends and returns every text the label showed on the way.</summary>
    private static List<string> Shown(NumberActUI counter, Text label, Action? during = null)
    {
        // Begins with the text already on the label, which after updateChange is the first step
        // and not the starting value.
        var seen = new List<string> { label.Content };
        int frame = 0;
        // Gives up after 600 frames, so a count that never ends fails at the check below instead
        // of hanging.
        while (counter.isChange && frame++ < 600)
        {
            EngineLoop.Step();
            // Runs the callback once, after the tenth frame, while the count is still under way.
            if (frame == 10) during?.Invoke();
            // Adds a text only when it differs from the last one, so a count from 5 to 5 yields a
            // single entry.
            if (seen[^1] != label.Content) seen.Add(label.Content);
        }
        Assert.False(counter.isChange);
        return seen;
    }

    /// <summary>
    /// The step is a fifth of the distance with its fraction dropped: from 7 to 20 that is 13 / 5 =
    /// 2. Five steps reach 17, and the last text is set straight to 20, which makes up the
    /// remainder.
    /// </summary>
    [Theory]
    [InlineData(7, 20, new[] { "9", "11", "13", "15", "17", "20" })]
    [InlineData(20, 7, new[] { "18", "16", "14", "12", "10", "7" })]
    [InlineData(5, 5, new[] { "5" })]
    public void Counting_number_takes_five_steps_and_lands_on_the_exact_value(int from, int to, string[] expected)
    {
        var (counter, label) = Counter();
        counter.min = from;
        counter.max = to;
        counter.updateChange();
        Assert.True(counter.isChange);
        Assert.Equal(expected, Shown(counter, label));
    }

    [Fact]
    public void A_count_asked_for_during_a_count_is_ignored_but_the_count_ends_on_the_newest_max()
    {
        var (counter, label) = Counter();
        counter.ftag = "x";
        counter.btag = "!";
        counter.min = 0;
        counter.max = 10;
        counter.updateChange();
        var seen = Shown(counter, label, () => { counter.min = 100; counter.max = 50; counter.updateChange(); });
        // the running count keeps its steps from 0; only its last step reads the new max
        Assert.Equal(new[] { "x2!", "x4!", "x6!", "x8!", "x10!", "x50!" }, seen);
    }

    [Fact]
    public void A_count_cut_short_by_hiding_ends_on_the_value_and_the_next_count_runs()
    {
        var (counter, label) = Counter();
        counter.max = 30;
        counter.updateChange();
        counter.SceneObject.SetActive(false);
        Assert.False(counter.isChange);
        // Hiding the object stops its frames, so the final value has to be written at once.
        Assert.Equal("30", label.Content);
        counter.SceneObject.SetActive(true);
        counter.min = 30;
        counter.max = 40;
        counter.updateChange();
        Assert.Equal("40", Shown(counter, label)[^1]);
    }

    /// <summary>
    /// 540 x 1080 is exactly 1:2 and shows bg2; a single extra pixel of height, 1081, already falls
    /// back to bg1.
    /// </summary>
    [Theory]
    [InlineData(540, 1080, "bg2")]
    [InlineData(720, 1440, "bg2")]
    [InlineData(1080, 1920, "bg1")]
    [InlineData(540, 1081, "bg1")]
    [InlineData(1080, 2160, "bg2")]
    public void Aspect_chooser_shows_bg2_only_on_an_exact_one_to_two_screen(int width, int height, string shown)
    {
        BeginRun(new HeadlessBackend(width, height));
        var canvas = Canvas.Create();
        var layer = new SceneObject("layer", canvas.Transform);
        var bg1 = new SceneObject("bg1", layer.Transform);
        var bg2 = new SceneObject("bg2", layer.Transform);
        // Both start hidden, so whichever is active afterwards was switched on by UIMaskLayer.
        bg1.SetActive(false);
        bg2.SetActive(false);
        layer.AddComponent<UIMaskLayer>();
        EngineLoop.Step();
        Assert.Equal(shown == "bg1", bg1.ActiveSelf);
        Assert.Equal(shown == "bg2", bg2.ActiveSelf);
    }

    [Fact]
    public void Click_listener_hands_over_the_clicked_object_and_is_attached_once()
    {
        var canvas = Canvas.Create();
        var item = new SceneObject("item", canvas.Transform);
        // The item gets an area and an image so that the simulated click has something to hit.
        RectTransform.Of(item).SizeDelta = new Vector2(200, 200);
        item.AddComponent<Image>();
        Assert.False(ItemClickListener.hasListener(item));
        var listener = ItemClickListener.Get(item);
        // A second Get returns the same listener, so the handler and parameter set on it are kept.
        Assert.Same(listener, ItemClickListener.Get(item));
        SceneObject? clicked = null;
        listener.onClick = o => clicked = o;
        listener.parameter = 4001;
        Click(item);
        Assert.Same(item, clicked);
        Assert.Equal(4001, ItemClickListener.Get(item).parameter);
    }

    [Fact]
    public void Text_box_sizes_itself_and_its_grid_to_the_lines_it_needs()
    {
        var canvas = Canvas.Create();
        var grid = new SceneObject("grid", canvas.Transform);
        RectTransform.Of(grid);
        var glg = grid.AddComponent<GridLayoutGroup>();
        glg.CellSize = new Vector2(500, 60);
        var box = new SceneObject("txt", grid.Transform);
        // The 45 letters need three lines at a width of 500; at 60 units a line that makes the
        // height of 180 expected for the box, the grid and its cells.
        box.AddComponent<Text>().Content = new string('a', 45);
        var sizer = box.AddComponent<ScrollTxt>();
        sizer.ScrollViewText();
        Assert.Equal(new Vector2(500, 180), RectTransform.Of(box).Size);
        Assert.Equal(new Vector2(500, 180), RectTransform.Of(grid).Size);
        Assert.Equal(new Vector2(500, 180), glg.CellSize);
    }
}
