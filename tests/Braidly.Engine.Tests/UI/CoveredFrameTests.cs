/*
 * Checks how a UI frame is split at a graphic that fills the window, and when the kept lower part
 * may be reused. The tests build a small page, lay it out, and ask UiRenderer for the covering
 * graphic, whose place in the drawing order separates the two ranges. Recording contexts show what
 * each range draws, and a probe finds a graphic's place by name. Digests are taken before and
 * after a change and compared with a tolerance for movement below a pixel. Layout must run before
 * a cover is looked for or a range is drawn, since both work on the placed graphics.
 */
using Braidly.Engine.UI;

namespace Braidly.Engine.Tests.UI;

/// <summary>
/// The parts of a frame a backend keeps under a full-window page: which graphic covers the window, drawing a part of
/// the drawing order on its own, and the digest that says when the kept part would draw differently.
/// </summary>
public class CoveredFrameTests : UiTest
{
    /// <summary>
    /// Fixes the window size that the pixel figures in the tests rely on.
    /// </summary>
    public CoveredFrameTests() => UseWindow(540, 960);

    /// <summary>The home face (two buttons and a masked list), a page's veil over it with a card on top, a banner at the bottom.</summary>
    private (Image Veil, Image Card, Image Button) Page(Vector2 veilSize, float veilAlpha = 0.7f)
    {
        // The order of creation sets the drawing order: home, list, row, veil, card, button. The
        // veil therefore hides the first three, while its own children are drawn over it.
        Panel("home", Canvas.Transform, new Vector2(300, 200));
        var list = Panel("list", Canvas.Transform, new Vector2(300, 300), new Vector2(0, -400));
        list.SceneObject.AddComponent<RectMask>();
        Panel("row", list.Transform, new Vector2(280, 100));
        var veil = Panel("veil", Canvas.Transform, veilSize);
        veil.Color = new Color(0, 0, 0, veilAlpha);
        var card = Panel("card", veil.Transform, new Vector2(500, 600));
        var button = Panel("button", card.Transform, new Vector2(200, 80));
        return (veil, card, button);
    }

    private static int OrderOf(string name)
    {
        // Draws the whole order into a probe that only takes notes. The result is -1 if no graphic
        // of that name was drawn.
        var probe = new OrderProbe(name);
        UiRenderer.DrawRange(probe, 0, int.MaxValue);
        return probe.Order;
    }

    [Fact]
    public void The_cover_is_the_last_graphic_over_the_whole_window_and_the_parts_around_it_make_the_whole_frame()
    {
        Page(new Vector2(2000, 4000));
        UiRenderer.LayOut();
        int cover = UiRenderer.FindCover(540, 960, 0);
        Assert.Equal(OrderOf("veil"), cover);

        // Clip calls are left out because the upper range pushes the list's clip as well, though
        // it draws nothing inside it. With them included, the two parts joined would not have to
        // equal the whole.
        static IEnumerable<UiDrawCall> Draws(RecordingUiDrawContext ctx) => ctx.Calls.Where(c => c.Kind is not (UiDrawKind.PushClip or UiDrawKind.PopClip));
        var whole = RecordingUiDrawContext.Frame();
        var below = new RecordingUiDrawContext();
        // The end of a range is exclusive, so the 1 is added to put the cover itself in the lower
        // part; the upper range then starts just after it.
        UiRenderer.DrawRange(below, 0, cover + 1);
        var above = new RecordingUiDrawContext();
        UiRenderer.DrawRange(above, cover + 1, int.MaxValue);
        Assert.Equal(Draws(whole), Draws(below).Concat(Draws(above)));
        Assert.Equal(new[] { "home", "list", "row", "veil" }, Draws(below).Select(c => c.Element?.Name));
        Assert.Equal(new[] { "card", "button" }, Draws(above).Select(c => c.Element?.Name));
        Assert.Equal(whole.Calls.Where(c => c.Kind == UiDrawKind.PushClip).Select(c => c.Clip), above.Calls.Where(c => c.Kind == UiDrawKind.PushClip).Select(c => c.Clip));
    }

    [Theory]
    [InlineData(540, 960, 0, true)]      // the whole window
    [InlineData(540, 900, 0, false)]     // short of the top
    [InlineData(540, 840, 120, true)]    // above a banner's strip the caller leaves open
    [InlineData(500, 960, 0, false)]     // short of the sides
    public void A_graphic_covers_when_it_holds_the_window_but_for_the_strip_left_open(float width, float height, float strip, bool covers)
    {
        float s = Canvas.ScaleFactor;
        // Sizes are given in window pixels and divided by the scale factor to get canvas units.
        var veil = Panel("veil", Canvas.Transform, new Vector2(width, height) / s);
        // Anchors and pivot sit at the top centre, so missing height opens at the bottom. A height
        // of 840 leaves 120 pixels, just the strip allowed; 900 leaves 60 where none is allowed.
        veil.RectTransform.AnchorMin = veil.RectTransform.AnchorMax = veil.RectTransform.Pivot = new Vector2(0.5f, 1);
        veil.RectTransform.AnchoredPosition = Vector2.Zero;
        UiRenderer.LayOut();
        Assert.Equal(covers ? OrderOf("veil") : -1, UiRenderer.FindCover(540, 960, strip));
    }

    [Fact]
    public void A_hidden_turned_or_clipped_graphic_covers_nothing()
    {
        // Fully transparent: it spans the window but hides nothing.
        var (veil, _, _) = Page(new Vector2(2000, 4000), veilAlpha: 0);
        UiRenderer.LayOut();
        Assert.Equal(-1, UiRenderer.FindCover(540, 960, 0));

        // Made visible again, so the turn below is the only reason left to refuse it.
        veil.Color = new Color(0, 0, 0, 0.5f);
        veil.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        UiRenderer.LayOut();
        Assert.Equal(-1, UiRenderer.FindCover(540, 960, 0));

        // Turned back upright, so only the clip of 100 by 100 units now keeps it from covering the
        // window.
        veil.Transform.Rotation = Quaternion.Identity;
        var clipper = Panel("clipper", Canvas.Transform, new Vector2(100, 100));
        clipper.SceneObject.AddComponent<RectMask>();
        veil.Transform.SetParent(clipper.Transform, false);
        UiRenderer.LayOut();
        Assert.Equal(-1, UiRenderer.FindCover(540, 960, 0));
    }

    [Fact]
    public void What_a_page_veils_is_covered_and_what_lies_on_the_veil_or_beside_a_short_one_is_not()
    {
        var (veil, card, button) = Page(new Vector2(2000, 4000));
        var home = SceneObject.Find("home")!;
        var row = SceneObject.Find("row")!;
        Assert.True(UiRenderer.IsCovered(home));
        Assert.True(UiRenderer.IsCovered(row)); // in a masked list
        Assert.False(UiRenderer.IsCovered(veil.SceneObject)); // its own last graphic is the cover
        Assert.False(UiRenderer.IsCovered(card.SceneObject));
        Assert.False(UiRenderer.IsCovered(button.SceneObject));
        // An object that draws nothing has nothing to be covered, so the answer is false.
        Assert.False(UiRenderer.IsCovered(new SceneObject("empty", Canvas.Transform)));

        // A veil that leaves the banner's strip open still covers; one that leaves more of the window open does not.
        float s = Canvas.ScaleFactor;
        veil.RectTransform.AnchorMin = veil.RectTransform.AnchorMax = veil.RectTransform.Pivot = new Vector2(0.5f, 1);
        veil.RectTransform.AnchoredPosition = Vector2.Zero;
        // BannerStrip is a fraction of the window height. One extra pixel of height leaves
        // slightly less than the strip open, which still counts as covering.
        veil.RectTransform.SizeDelta = new Vector2(540, 960 * (1 - UiRenderer.BannerStrip) + 1) / s;
        Assert.True(UiRenderer.IsCovered(home));
        // Ten pixels short leaves more than the strip open, and the home face can be seen again.
        veil.RectTransform.SizeDelta = new Vector2(540, 960 * (1 - UiRenderer.BannerStrip) - 10) / s;
        Assert.False(UiRenderer.IsCovered(home));
    }

    private static DrawDigest Digest()
    {
        // Lays out first, so that a change made just before is part of the digest.
        UiRenderer.LayOut();
        var d = new DrawDigest();
        d.AddUi(0, int.MaxValue);
        return d;
    }

    [Fact]
    public void The_digest_holds_while_nothing_moves_by_a_pixel_and_breaks_on_any_other_change()
    {
        Page(new Vector2(2000, 4000));
        var kept = Digest();
        Assert.True(Digest().Matches(kept));

        var home = SceneObject.Find("home")!.GetComponent<Image>()!;
        home.RectTransform.AnchoredPosition += new Vector2(0.5f / Canvas.ScaleFactor, 0); // half a pixel
        Assert.True(Digest().Matches(kept));
        // Comparison is with the kept digest, not the previous one, so small moves add up: 0.5 + 1
        // = 1.5 pixels breaks the match.
        home.RectTransform.AnchoredPosition += new Vector2(1f / Canvas.ScaleFactor, 0); // a pixel and a half in all
        Assert.False(Digest().Matches(kept));
        home.RectTransform.AnchoredPosition = Vector2.Zero;
        // Back in its old place it matches again: the digest reflects what would be drawn, not how
        // often something changed.
        Assert.True(Digest().Matches(kept));

        // The changes are not undone in between; they add up, and each result is compared with the
        // same kept digest.
        foreach (Action change in new Action[]
        {
            () => home.Color = new Color(1, 0, 0, 1),
            () => home.Sprite = new Sprite(new Texture { Name = "t", Width = 8, Height = 8 }),
            () => home.SceneObject.SetActive(false),
            () => new SceneObject("late", home.Transform).AddComponent<Text>().Content = "new",
        })
        {
            change();
            Assert.False(Digest().Matches(kept));
        }
    }

    [Fact]
    public void The_scene_digest_follows_the_camera_and_what_the_renderers_draw()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cube = new SceneObject("cube").AddComponent<MeshRenderer>();
        cube.Shape = PrimitiveShape.Cube;
        cube.SharedMaterial = new Material("Standard") { Color = Color.White };
        DrawDigest Scene() { var d = new DrawDigest(); d.AddScene(camera); return d; }
        var kept = Scene();
        Assert.True(Scene().Matches(kept));

        // The camera is 10 units from the cube. Twice the half height is the full visible height
        // at that depth; divided by the 960 rows of the window, it gives the size of one pixel in
        // world units.
        float pixel = 2 * camera.HalfHeightAt(10) / 960;
        cube.Transform.Position = new Vector3(0.5f * pixel, 0, 0);
        // Half a pixel is tolerated, as in the UI digest; the two pixels below are not.
        Assert.True(Scene().Matches(kept));
        cube.Transform.Position = new Vector3(2 * pixel, 0, 0);
        Assert.False(Scene().Matches(kept));
        cube.Transform.Position = Vector3.Zero;
        // Edits the material in place: the renderer still holds the same object, so the digest has
        // to look at the colour itself.
        cube.SharedMaterial.Color = new Color(1, 0, 0, 1);
        Assert.False(Scene().Matches(kept));
        cube.SharedMaterial.Color = Color.White;
        // Restoring the colour restores the match, which leaves the background as the only
        // difference in the last check.
        Assert.True(Scene().Matches(kept));
        camera.BackgroundColor = Color.Black;
        Assert.False(Scene().Matches(kept));
    }

    /// <summary>Notes the place in the drawing order of the graphic named <c>name</c>.</summary>
    private sealed class OrderProbe : IUiDrawContext
    {
        private readonly string name;
        public OrderProbe(string name) => this.name = name;
        public int Order { get; private set; } = -1;
        /// <summary>
        /// The current element and order are read during each draw call. If a graphic draws more
        /// than once, the last order noted stays.
        /// </summary>
        private void Note() { if (UiRenderer.CurrentElement?.Name == name) Order = UiRenderer.CurrentOrder; }
        public void DrawRect(UiQuad quad, Color color, float cornerRadius) => Note();
        public void DrawImage(UiQuad quad, Texture texture, UiRect source, Color color, Material? material) => Note();
        public void DrawTriangles(IReadOnlyList<UiVertex> vertices, Texture? texture, Color color, Material? material) => Note();
        public void DrawText(UiTextRun run) => Note();
        /// <summary>
        /// Clips are not graphics and have no place to note, so both clip methods do nothing.
        /// </summary>
        public void PushClip(UiRect rect) { }
        public void PopClip() { }
    }
}
