/*
 * Exercises UiLayoutCheck, which reports layout faults as lines of text, and FitToScreen, which
 * shrinks a window that is too tall. The check tests place buttons and labels through two small
 * helpers, run the check on the whole canvas and compare the findings, where an empty result means
 * a tidy screen. The constructor sets a window 750 by 1000 before each test, so a position (x, y)
 * from the centre lies at pixel (375 + x, 500 + y). Creation order matters, since later siblings
 * cover earlier ones.
 */
using Braidly.Engine.UI;

namespace Braidly.Engine.Tests.UI;

/// <summary>The layout check on small fixtures of each fault, and a window fitted to a short window.</summary>
public class LayoutCheckAndFitTests : UiTest
{
    public LayoutCheckAndFitTests() => UseWindow(750, 1000); // one canvas unit a pixel

    private Button Control(string name, Vector2 size, Vector2 position)
    {
        var img = Panel(name, Canvas.Transform, size, position);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Wrapping is off so that a long caption stays on one line and runs past its box, which the
    /// "wide" case needs.
    /// </summary>
    private Text Label(string name, string content, Vector2 size, Vector2 position)
    {
        var t = Element(name, Canvas.Transform, size, null, position).SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = 40;
        t.Wrap = false;
        return t;
    }

    [Fact]
    public void A_tidy_screen_has_no_finding()
    {
        Control("a", new Vector2(200, 100), new Vector2(-200, 0));
        Control("b", new Vector2(200, 100), new Vector2(200, 0));
        Label("caption", "Play", new Vector2(300, 60), new Vector2(0, 300));
        Assert.Empty(UiLayoutCheck.Run());
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "overlap", "controls overlap: a and b" },
        { "wide", "text wider than its box: caption" },
        { "outside", "control outside the window: a" },
        { "banner", "control under the banner: a" },
        { "texts", "texts overlap: caption" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_found_and_named(string fault, string finding)
    {
        // At x 320 the button spans 595 to 795 and crosses the right edge at 750. At y -450 it
        // spans 0 to 100 and reaches into the banner, which ends at 90.
        Control("a", new Vector2(200, 100), fault switch
        {
            "outside" => new Vector2(320, 0),
            "banner" => new Vector2(0, -450),
            _ => new Vector2(-120, 0),
        });
        // Each case must give a single finding, so b moves out of the way: at 200 it would overlap
        // the button in the "outside" case. At 0 it starts at 275, inside a, which ends at 355.
        Control("b", new Vector2(200, 100), new Vector2(fault switch { "overlap" => 0, "outside" => -200, _ => 200 }, 0));
        Label("caption", fault == "wide" ? "A caption far too long for its box" : "Play", new Vector2(300, 60), new Vector2(0, 300));
        if (fault == "texts") Label("other", "Pause", new Vector2(300, 60), new Vector2(40, 310));
        var banner = new[] { new UiRect(0, 0, 750, 90) };
        var findings = UiLayoutCheck.Run(banner);
        // Only the start is compared, because a finding goes on after the names. The joined
        // findings serve as the failure message.
        Assert.True(findings.Count == 1 && findings[0].StartsWith(finding), string.Join("\n", findings));
    }

    [Fact]
    public void A_control_parked_off_the_window_counts_only_once_no_tween_is_to_bring_it_in()
    {
        // Centred at 375 + 600 = 975, the button lies wholly to the right of the window.
        var parked = Control("skip", new Vector2(200, 100), new Vector2(600, 0));
        var label = Label("label", "Skip", new Vector2(160, 60), Vector2.Zero);
        label.Transform.SetParent(parked.Transform, false);
        // The target centre, 600, puts the button at 500 to 700, inside the window. The tween
        // counts although its delay has not yet run out.
        Tween.Move(parked.SceneObject, new Vector3(600, 500, 0), 1f).SetDelay(5f);
        Assert.Empty(UiLayoutCheck.Run());

        Tween.StopAll(parked.SceneObject);
        // With the tween gone, the button and its label are both reported, the label by its path.
        // The text from " at " on is cut off, so positions don't matter here.
        Assert.Equal(new[] { "control outside the window: skip", "text outside the window: skip/label" },
            UiLayoutCheck.Run().Select(f => f[..f.IndexOf(" at ")]));
    }

    [Fact]
    public void What_lies_under_a_full_window_veil_or_a_panel_over_it_does_not_count()
    {
        Control("a", new Vector2(200, 100), new Vector2(0, 0));
        Control("b", new Vector2(200, 100), new Vector2(50, 0));
        // Covers the overlapping a and b, which were created before it. Button c comes later, so
        // it lies above the veil and still counts, but touches nothing.
        Panel("veil", Canvas.Transform, new Vector2(750, 1000));
        Control("c", new Vector2(200, 100), new Vector2(0, 200));
        Label("under", "Hidden", new Vector2(200, 60), new Vector2(0, -200));
        Panel("card", Canvas.Transform, new Vector2(400, 200), new Vector2(0, -200));
        Assert.Empty(UiLayoutCheck.Run());
    }

    [Fact]
    public void A_window_too_tall_for_a_short_screen_is_scaled_to_fit_above_the_banner_with_its_shade_over_all()
    {
        var root = Element("window", Canvas.Transform, Vector2.Zero);
        root.Stretch();
        var shade = Panel("shade", root.Transform, Vector2.Zero);
        shade.RectTransform.Stretch();
        var card = Panel("card", root.Transform, new Vector2(600, 1200));
        var fit = root.SceneObject.AddComponent<FitToScreen>();
        // The content with a margin of 20 on each side needs 640 by 1240 units.
        fit.Include(Vector2.Zero, new Vector2(600, 1200), 20);
        fit.Backdrop = shade.RectTransform;
        // The reserve is a share of the window height: 0.1 of 1000 keeps 100 pixels free at the
        // bottom.
        fit.BottomReserve = () => 0.1f;
        Canvas.ForceUpdateCanvases();

        // The backdrop must cover the whole window, banner strip included, although the root it
        // hangs from is scaled down.
        AssertRect(new UiRect(0, 0, 750, 1000), shade.RectTransform.ScreenRect);
        var c = card.RectTransform.ScreenRect;
        Assert.True(c.Y >= 100 - 0.05f && c.YMax <= 1000.05f, $"the card {c} fits between the banner and the top");
        // Height decides: 900 free pixels over 1240 units is about 0.726, so the card is some 871
        // pixels high.
        Assert.Equal(900f / 1240f, fit.Scale, 3);
        Assert.Equal(375f, c.Center.X, 2);

        fit.BottomReserve = null;
        card.RectTransform.SizeDelta = new Vector2(600, 800);
        fit.DesignSize = new Vector2(640, 840);
        Canvas.ForceUpdateCanvases();
        // 640 by 840 has room to grow in 750 by 1000, yet the scale stops at 1: windows are
        // shrunk, not enlarged.
        Assert.Equal(1f, fit.Scale);
        AssertRect(new UiRect(75, 100, 600, 800), card.RectTransform.ScreenRect);
    }
}
