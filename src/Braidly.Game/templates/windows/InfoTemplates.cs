/*
 * Builds the settings, guide, rating and gift windows as templates. Each builder makes a root with
 * Root, adds the window's behaviour component, and lays the widgets on a card. The component comes
 * first because buttons are bound to its methods as they are created, and the parts it must change
 * later are stored in its fields. Most texts are given as keys such as "GuideWnd.ok" rather than
 * as words, so a new caption needs a key of its own. The builders only lay out the first state;
 * what a press does is decided in the components.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.WindowKit;

namespace Braidly.Game;

/// <summary>The templates of the settings, guide, rating and gift windows.</summary>
public static class InfoTemplates
{
    public static readonly Template SettingWnd = new("Prefab/UI/SettingWnd", BuildSetting);
    public static readonly Template GuideWnd = new("Prefab/UI/GuideWnd", BuildGuide);
    public static readonly Template FiveStarWnd = new("Prefab/UI/FiveStarWnd", BuildFiveStar);
    public static readonly Template GiftWnd = new("Prefab/UI/GiftWnd", BuildGift);

    /// <summary>Languages of the settings drop-down: index 1 is "English".</summary>
    public static readonly string[] LanguageOptions = { "中文", "English" };

    private static SceneObject BuildSetting(Transform? parent)
    {
        var root = Root("SettingWnd", parent);
        var ui = root.AddComponent<SettingUI>();
        var card = Card(root.Transform, new Vector2(0, 0), new Vector2(620, 960));
        Caption("title", card, new Vector2(0, 400), new Vector2(500, 90), "SettingWnd.title", 56, UiKit.Ink);
        CloseCross("btn_close", card, ui.close);

        (SceneObject Switch, SceneObject OffMark, SceneObject Knob) Switch(string name, float y, string key, Action onClick)
        {
            // The label spans -260 to 40 and the switch 80 to 260, so a long translation has 300
            // units before it nears the switch.
            Caption(name + "Label", card, new Vector2(-110, y), new Vector2(300, 70), key, 38, UiKit.Ink, align: TextAnchor.MiddleLeft);
            // The knob stands at the left when the switch is on (SettingUI.openPos), so the state word sits at the other end.
            var sw = UiKit.Button(name, card, UiKit.Middle, new Vector2(170, y), new Vector2(180, 80), UiKit.Green, onClick, radius: 40);
            UiKit.Caption("on", sw.Transform, UiKit.Middle, new Vector2(40, 1), new Vector2(90, 60), "SettingWnd.on", 30, Color.White, outline: true);
            // The off face has the button's full size and comes after the "on" word, so it covers
            // both the green and the word when shown. It starts hidden: a fresh switch looks on
            // until SettingUI sets it.
            var off = UiKit.Panel("close", sw.Transform, UiKit.Middle, Vector2.Zero, new Vector2(180, 80), UiKit.Muted, 40, active: false);
            UiKit.Caption("off", off.Transform, UiKit.Middle, new Vector2(-40, 1), new Vector2(90, 60), "SettingWnd.off", 30, Color.White, outline: true);
            // Created after the off face so that it stays visible above it in either state. Its
            // start position comes from the component, which must therefore exist before the first
            // Switch call.
            var knob = UiKit.Panel("btn", sw.Transform, UiKit.Middle, new Vector2(ui.openPos, 0), new Vector2(68, 68), Color.White, 34);
            return (sw.SceneObject, off.SceneObject, knob.SceneObject);
        }
        (ui.musicObj, ui.musicOff, ui.musicKnob) = Switch("musicObj", 270, "SettingWnd.sound", ui.changeMefect);
        (ui.vibrateObj, ui.vibrateOff, ui.vibrateKnob) = Switch("vibrateObj", 160, "SettingWnd.vibrate", ui.changeShake);

        // The row carries on the 110 spacing of the switches (270, 160, 50) and repeats their
        // label and control offsets, -110 and 170, to keep the columns aligned.
        var list = UiKit.Rect("list", card, UiKit.Middle, new Vector2(0, 50), new Vector2(540, 80));
        Caption("label", list.Transform, new Vector2(-110, 0), new Vector2(300, 70), "SettingWnd.language", 38, UiKit.Ink, align: TextAnchor.MiddleLeft);
        var dd = UiKit.Rect("Dropdown", list.Transform, UiKit.Middle, new Vector2(170, 0), new Vector2(180, 72));
        // The image must take raycasts, or presses on the box would not reach the drop-down.
        UiKit.Image(dd, null, UiKit.Soft, 20).RaycastTarget = true;
        var dropdown = ui.languageDropdown = dd.SceneObject.AddComponent<Dropdown>();
        // ToList gives the drop-down its own list, so changing its options leaves the shared array
        // as it is.
        dropdown.Options = LanguageOptions.ToList();
        // The caption starts as "English", whatever language is in use, until the drop-down or
        // SettingUI sets another.
        dropdown.CaptionText = UiKit.Label("Label", dd.Transform, UiKit.Middle, Vector2.Zero, new Vector2(170, 72), LanguageOptions[1], 30, UiKit.Ink);
        // Attached after the options are filled, so the setup above cannot trigger it. The new
        // index is dropped: SetLocalization takes no argument and has to find the choice for
        // itself.
        dropdown.ValueChanged += _ => ui.SetLocalization();

        // The two half-width buttons span -269 to -7 and 7 to 269, which leaves a gap of 14 and
        // lines their outer edges up with the 540-wide buttons below.
        CaptionButton("btn_service", card, new Vector2(-138, -65), new Vector2(262, 76), UiKit.Purple, "SettingWnd.service", 28, ui.ClickService);
        CaptionButton("btn_privacy", card, new Vector2(138, -65), new Vector2(262, 76), UiKit.Purple, "SettingWnd.privacy", 28, ui.ClickPrivacy);
        CaptionButton("btn_guide", card, new Vector2(0, -170), new Vector2(540, 92), UiKit.Blue, "SettingWnd.guide", 36, ui.ClcikGuide);
        // This button and the quit button are kept in SettingUI's fields, so the window can reach
        // them after the build; the three above are bound and then let go.
        ui.fiveStarBtn = CaptionButton("fiveStarBtn", card, new Vector2(0, -278), new Vector2(540, 92), UiKit.Accent, "SettingWnd.rate", 36, ui.ClickFiveStarWnd).SceneObject;
        ui.quitBtn = CaptionButton("quitBtn", card, new Vector2(0, -386), new Vector2(540, 92), UiKit.Badge, "SettingWnd.quit", 36, ui.backScene).SceneObject;
        // Version and build share one row: this text spans -270 to 130 and the build number 130 to
        // 270, so widening either makes them overlap.
        ui.versionName = Caption("versionName", card, new Vector2(-70, -446), new Vector2(400, 32), "SettingWnd.version", 24, UiKit.Muted,
            align: TextAnchor.MiddleLeft);
        ui.versionCode = Caption("versionCode", card, new Vector2(200, -446), new Vector2(140, 32), "SettingWnd.build", 24, UiKit.Muted,
            align: TextAnchor.MiddleRight);
        return root;
    }

    private static SceneObject BuildGuide(Transform? parent)
    {
        var root = Root("GuideWnd", parent);
        var ui = root.AddComponent<GuideUI>();
        var card = Card(root.Transform, Vector2.Zero, new Vector2(620, 820));
        Caption("title", card, new Vector2(0, 330), new Vector2(540, 90), "GuideWnd.title", 56, UiKit.Ink);
        Color[] colours = { UiKit.Accent, UiKit.Blue, UiKit.Green };
        // The count of 3 is tied to the colours above and to the keys "GuideWnd.step1" to
        // "GuideWnd.step3"; a fourth row needs one more of each.
        for (int i = 0; i < 3; i++)
        {
            // The rows stand at 190, 40 and -110. Each is 128 high, so 22 units stay free between
            // them.
            float y = 190 - i * 150;
            var row = UiKit.Panel("step" + (i + 1), card, UiKit.Middle, new Vector2(0, y), new Vector2(540, 128), UiKit.Soft, 28);
            var dot = UiKit.Panel("num", row.Transform, UiKit.Middle, new Vector2(-205, 0), new Vector2(84, 84), colours[i], 42);
            UiKit.Label("txt", dot.Transform, UiKit.Middle, new Vector2(0, 2), new Vector2(84, 84), (i + 1).ToString(), 46, Color.White, outline: true);
            Caption("des", row.Transform, new Vector2(50, 0), new Vector2(400, 120), "GuideWnd.step" + (i + 1), 32, UiKit.Ink,
                align: TextAnchor.MiddleLeft, wrap: true);
        }
        CaptionButton("btn_ok", card, new Vector2(0, -300), new Vector2(440, 110), UiKit.Green, "GuideWnd.ok", 44, ui.CloseView);
        return root;
    }

    private static SceneObject BuildFiveStar(Transform? parent)
    {
        var root = Root("FiveStarWnd", parent);
        var ui = root.AddComponent<FiveStarUI>();
        var card = Card(root.Transform, Vector2.Zero, new Vector2(600, 700));
        CloseCross("btn_close", card, ui.OnClickClose);
        Caption("title", card, new Vector2(0, 250), new Vector2(520, 90), "FiveStarWnd.title", 50, UiKit.Ink);
        // Centred on the third star: the offsets run from -200 to 200, and a width of 96 leaves 4
        // units between neighbours. The stars are decoration and take no rating.
        for (int i = 0; i < 5; i++) Star("star" + (i + 1), card, new Vector2((i - 2) * 100, 130), 96);
        Caption("des", card, new Vector2(0, 0), new Vector2(480, 130), "FiveStarWnd.des", 34, UiKit.Ink, wrap: true);
        CaptionButton("btn_rate", card, new Vector2(0, -150), new Vector2(440, 110), UiKit.Green, "FiveStarWnd.rate", 42, ui.OnClickSkipBtn);
        // A clear background makes this look like plain text, but it is still a button with a 320
        // by 70 area.
        CaptionButton("btn_help", card, new Vector2(0, -265), new Vector2(320, 70), Color.Clear, "FiveStarWnd.help", 30, ui.OnClickHelp, textColor: UiKit.Muted);

        // The thank-you page has the card's exact size and is added last, so once shown it covers
        // the whole rating page. It is a child of the card, not a window of its own.
        var help = UiKit.Panel("helpWnd", card, UiKit.Middle, Vector2.Zero, new Vector2(600, 700), UiKit.Paper, 40, active: false);
        // Taking raycasts stops presses on the page from falling through to the rating buttons
        // beneath it.
        help.RaycastTarget = true;
        ui.helpWnd = help.SceneObject;
        Star("heart", help.Transform, new Vector2(0, 170), 150);
        Caption("title", help.Transform, new Vector2(0, 40), new Vector2(520, 90), "FiveStarWnd.thanks", 54, UiKit.Accent, outline: true);
        Caption("des", help.Transform, new Vector2(0, -70), new Vector2(480, 120), "FiveStarWnd.thanksdes", 32, UiKit.Ink, wrap: true);
        CaptionButton("btn_closehelp", help.Transform, new Vector2(0, -220), new Vector2(360, 100), UiKit.Blue, "FiveStarWnd.ok", 40, ui.OnClickCloseHelp);
        return root;
    }

    private static SceneObject BuildGift(Transform? parent)
    {
        var root = Root("GiftWnd", parent);
        var ui = root.AddComponent<GiftUI>();
        var card = Card(root.Transform, Vector2.Zero, new Vector2(600, 760));
        var ribbon = UiKit.Panel("title", card, UiKit.Middle, new Vector2(0, 330), new Vector2(520, 104), UiKit.Accent, 40);
        Caption("txt", ribbon.Transform, Vector2.Zero, new Vector2(520, 104), "GiftWnd.title", 48, Color.White, outline: true);
        UiKit.Panel("glow", card, UiKit.Middle, new Vector2(0, 80), new Vector2(300, 300), new Color(1f, 0.85f, 0.4f, 0.35f), 150);
        ui.gift = GiftBox("gift", card, new Vector2(0, 80), 250).SceneObject;
        // The reward icon has the same centre as the gift box and starts hidden. GiftUI holds
        // both, since only one of them should be seen at a time.
        var icon = UiKit.Panel("icon", card, UiKit.Middle, new Vector2(0, 80), new Vector2(220, 220), UiKit.Purple, 40, active: false);
        // Keeps a picture's proportions inside the 220 square, whatever its shape.
        icon.PreserveAspect = true;
        ui.icon = icon.SceneObject;
        Caption("des", card, new Vector2(0, -110), new Vector2(500, 70), "GiftWnd.des", 32, UiKit.Ink);
        var get = CaptionButton("btn_get", card, new Vector2(0, -215), new Vector2(440, 110), UiKit.Green, "GiftWnd.get", 42, ui.getGift);
        VideoTag(get.Transform);
        ui.btnGet = get.SceneObject;
        ui.btnClose = CaptionButton("btn_close", card, new Vector2(0, -320), new Vector2(320, 70), Color.Clear, "GiftWnd.no", 30, ui.close, textColor: UiKit.Muted).SceneObject;
        // This button spans -325 to -215 and would overlap both "btn_get" (-270 to -160) and
        // "btn_close" (-355 to -285), so it starts hidden and must replace them, not join them. It
        // closes the window just as "btn_close" does.
        ui.btnBack = CaptionButton("btn_back", card, new Vector2(0, -270), new Vector2(440, 110), UiKit.Blue, "GiftWnd.back", 42, ui.close, active: false).SceneObject;
        return root;
    }
}
