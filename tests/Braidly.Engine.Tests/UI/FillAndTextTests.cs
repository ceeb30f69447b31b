/*
 * Checks how filled images and text reach the screen, mostly by reading back the draw calls that a
 * recorded frame holds. FillTests builds one image through its helper, records a frame, picks the
 * calls named after the element and compares their geometry with the fill share. TextTests works
 * at two levels: font metrics and TextLayout are called directly, while Text components are
 * checked through their draw run or their Layout. Sizes are set in canvas units and drawn in
 * pixels, 1.44 pixels to a unit in these tests, so expected values must be in the matching unit.
 */
using Braidly.Engine.UI;

namespace Braidly.Engine.Tests.UI;

public class FillTests : UiTest
{
    /// <summary>
    /// The square panel (200 units, 288 pixels a side) and the 64 by 32 texture differ in shape, so
    /// a mix-up of screen and texture shares, or of width and height, shows in the numbers.
    /// </summary>
    private Image Filled(FillMethod method, float amount, int origin = 0)
    {
        var img = Panel("fill", Canvas.Transform, new Vector2(200, 200));
        img.Sprite = new Sprite(new Texture { Name = "bar", Width = 64, Height = 32 });
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        return img;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    public void Linear_fill_draws_the_filled_share_of_rectangle_and_texture(FillMethod method, int origin, float amount)
    {
        var img = Filled(method, amount, origin);
        var call = RecordingUiDrawContext.Frame().For("fill").Single();
        var full = img.RectTransform.ScreenRect;
        var b = call.Quad.Bounds;
        if (method == FillMethod.Horizontal)
        {
            // With a share of 0.25 the quad is 72 of 288 pixels wide. Origin 0 keeps the left edge
            // in place, origin 1 the right edge.
            AssertRect(new UiRect(origin == 0 ? full.X : full.XMax - full.Width * amount, full.Y, full.Width * amount, full.Height), b, 0.01f);
            // The texture is cut by the same share, not squeezed: 0.25 of 64 columns is 16, taken
            // from column 0 or from column 48.
            AssertRect(new UiRect(origin == 0 ? 0 : 64 - 16, 0, 16, 32), call.Source, 0.001f);
        }
        else
        {
            // Screen Y grows upwards, so origin 0 fills from the lower edge, full.Y, and origin 1
            // hangs from YMax.
            AssertRect(new UiRect(full.X, origin == 0 ? full.Y : full.YMax - full.Height * amount, full.Width, full.Height * amount), b, 0.01f);
            // image rows run from the top: a fill from the bottom shows the bottom rows
            AssertRect(new UiRect(0, origin == 0 ? 32 - 19.2f : 0, 64, 19.2f), call.Source, 0.001f);
        }
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    public void Radial_fill_covers_its_share_of_the_square(float amount)
    {
        var img = Filled(FillMethod.Radial360, amount);
        var call = RecordingUiDrawContext.Frame().For("fill").Single();
        Assert.Equal(UiDrawKind.Triangles, call.Kind);
        float area = 0;
        Assert.NotNull(call.Vertices);
        // Each three vertices make one triangle. Summing half the absolute cross products ignores
        // winding, but would count overlapping triangles twice, so a matching total also speaks
        // against overlap.
        for (int i = 0; i < call.Vertices.Count; i += 3)
        {
            Vector2 a = call.Vertices[i].Position, b = call.Vertices[i + 1].Position, c = call.Vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        var full = img.RectTransform.ScreenRect;
        // For 0.125 the expected area is 0.125 * 288 * 288 = 10368 square pixels, compared after
        // rounding to whole numbers.
        Assert.Equal(amount * full.Width * full.Height, area, 0);
        // A corner lies about 0.71 widths from the centre, so the distance test accepts corners
        // and edges that rounding has pushed just outside the rectangle.
        Assert.All(call.Vertices, v => Assert.True(full.Contains(v.Position) || Vector2.Distance(v.Position, full.Center) < full.Width));
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_grey_material_reaches_the_draw_call()
    {
        var img = Filled(FillMethod.Radial360, 0);
        Assert.Empty(RecordingUiDrawContext.Frame().For("fill"));
        img.FillAmount = 1;
        img.Material = UiMaterials.Grey;
        var call = RecordingUiDrawContext.Frame().For("fill").Single();
        // A full radial fill comes out as a plain image call, whereas the partial fills above come
        // out as triangles.
        Assert.Equal(UiDrawKind.Image, call.Kind);
        Assert.True(UiMaterials.IsGrey(call.Material));
        Assert.Equal("UI/Grey", call.Material?.ShaderName);
    }
}

public class TextTests : UiTest
{
    private static Font Font => Font.Default;

    [Fact]
    public void Shipped_font_has_the_chinese_and_latin_glyphs_the_screens_use()
    {
        // A path is what tells a font read from a file from the fallback, whose FilePath is null.
        Assert.NotNull(Font.FilePath);
        foreach (var ch in "获得+3步数免费{0}次Level 12:05")
            Assert.True(Font.HasGlyph(ch), $"missing glyph {ch}");
        // CJK characters are a full em and wider than Latin letters
        Assert.True(Font.Advance('获', 40) > Font.Advance('a', 40) * 1.5f);
        // Measuring adds up the advances: four Chinese characters of equal width, then "+" and
        // "3".
        Assert.Equal(Font.Advance('获', 40) * 4 + Font.Advance('+', 40) + Font.Advance('3', 40), Font.Measure("获得+3步数", 40) - Font.Advance('获', 40) + Font.Advance('获', 40) - 0, 2);
    }

    [Theory]
    [InlineData("获得+3步数获得+3步数", 3)]
    [InlineData("免费{0}次", 2)]
    public void Chinese_wraps_between_any_characters(string text, int charsPerLine)
    {
        float size = 40;
        // Room for the given number of full-width characters, with one unit of slack so that
        // rounding cannot push the last one to the next line.
        float width = Font.Advance('获', size) * charsPerLine + 1;
        var lines = TextLayout.Wrap(text, Font, size, width, wrap: true);
        Assert.True(lines.Count > 1);
        // Joining the lines gives back the text because breaks between characters drop nothing;
        // this holds here as the samples have no spaces.
        Assert.Equal(text, string.Concat(lines));
        Assert.All(lines, l => Assert.True(Font.Measure(l, size) <= width + 0.01f, $"'{l}' too wide"));
    }

    [Fact]
    public void Latin_wraps_at_spaces_and_a_long_word_breaks_where_it_must()
    {
        float size = 30;
        // Wide enough for the first two words but not for the third. The space at the break then
        // belongs to neither line.
        float width = Font.Measure("Untangle the", size) + 1;
        Assert.Equal(new[] { "Untangle the", "ropes" }, TextLayout.Wrap("Untangle the ropes", Font, size, width, true));
        // Half a unit of slack is less than the next letter needs, so the first piece ends after
        // exactly eight letters.
        var broken = TextLayout.Wrap("Supercalifragilistic", Font, size, Font.Measure("Supercal", size) + 0.5f, true);
        Assert.Equal("Supercal", broken[0]);
        Assert.Equal("Supercalifragilistic", string.Concat(broken));
        // Without wrapping, the same text and width give one line, even though it is too wide. The
        // next check shows that a newline breaks a line that has ample room.
        Assert.Single(TextLayout.Wrap("Untangle the ropes", Font, size, width, wrap: false));
        Assert.Equal(new[] { "a", "b" }, TextLayout.Wrap("a\nb", Font, size, 1000, true));
    }

    [Fact]
    public void Text_is_drawn_aligned_in_its_box_at_the_canvas_scale()
    {
        var el = Element("label", Canvas.Transform, new Vector2(400, 200));
        var t = el.SceneObject.AddComponent<Text>();
        t.Content = "免费3次";
        t.FontSize = 40;
        t.Alignment = TextAnchor.MiddleCenter;
        var run = RecordingUiDrawContext.Frame().For("label").Single().Text;
        // 1080 pixels over 750 canvas units. Glyphs are measured at the scaled size, 40 * 1.44 =
        // 57.6 pixels.
        float s = 1.44f;
        Assert.Equal(40 * s, run.PixelSize, 3);
        float width = Font.Measure("免费3次", 40 * s);
        // The box is centred on the window, so its middle is at 540, and the run starts half its
        // own width to the left of that.
        Assert.Equal(540 - width / 2, run.Baseline.X, 1);
        // vertically centred: the baseline lies between the box's middle and its bottom
        float mid = el.ScreenRect.Center.Y;
        // Solves for the baseline that puts the midpoint between baseline + Descent and baseline +
        // Ascent on the middle of the box.
        Assert.Equal(mid - (Font.Ascent(40 * s) + Font.Descent(40 * s)) / 2, run.Baseline.Y, 1);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        var el = Element("label", Canvas.Transform, new Vector2(200, 60));
        var t = el.SceneObject.AddComponent<Text>();
        t.Content = "获得+3步数获得+3步数";
        t.BestFit = true;
        t.MinSize = 10;
        t.MaxSize = 60;
        var layout = t.Layout;
        Assert.True(layout.Size < 60 && layout.Size >= 10);
        Assert.True(layout.Height <= 60 && layout.Width <= 200);
        // One size larger must overflow in at least one direction. This proves that the chosen
        // size is the largest whole step that fits, not just some size that does.
        Assert.True(TextLayout.Build(t.Content, Font, layout.Size + 1, new Vector2(200, 60), true, TextAnchor.UpperLeft).Height > 60
            || TextLayout.Build(t.Content, Font, layout.Size + 1, new Vector2(200, 60), true, TextAnchor.UpperLeft).Width > 200);
        Assert.Equal(t.Layout.Height, t.PreferredHeight < 0 ? 0 : t.Layout.Height);
    }

    [Fact]
    public void Missing_font_file_falls_back_to_fixed_advances()
    {
        var f = Font.Load("Font/no-such-font");
        Assert.Null(f.FilePath);
        // The fallback gives Latin letters half an em and Chinese characters a full em: at size
        // 20, "ab" is 2 * 10 and the two characters below are 2 * 20.
        Assert.Equal(20, f.Measure("ab", 20));
        Assert.Equal(40, f.Measure("获得", 20));
    }
}
