/*
 * Builds the pages and effects of the bonus rain as object trees in code. Each template pairs a
 * resource path with a builder that takes an optional parent and returns the root of the finished
 * tree. The builders only lay out pictures and texts, attach page or motion components and hand
 * those components the objects they work on; what happens afterwards is up to the components. Both
 * pages get their backdrop from the same sky helper. Later siblings lie over earlier ones, so the
 * order of calls in a builder is also the drawing order.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.BonusArt;

namespace Braidly.Game;

/// <summary>The bonus rain pages "UIBonus/UIBRainPrepare" and "UIBonus/UIBRainGame" and the effects "UIBonus/bonusAni" and "Prefab/UI/clickbubbleAni".</summary>
public static class RainTemplates
{
    /// <summary>
    /// The path ends in the class name, so renaming UIBRainPrepare also changes the path of its
    /// template. UIMgr.Ins is read while this class is being initialised: if it is still null at
    /// that moment, the type initialiser throws and none of the templates here can be used.
    /// </summary>
    public static readonly Template Prepare = new(UIMgr.Ins.pageResPath + nameof(UIBRainPrepare), BuildPrepare);
    public static readonly Template Game = new(UIMgr.Ins.pageResPath + nameof(UIBRainGame), BuildGame);
    /// <summary>
    /// The effect paths are taken from MainUI and not typed again, so both sides keep using the
    /// same string.
    /// </summary>
    public static readonly Template BonusAni = new(MainUI.BonusAniPath, BuildCoinBurst);
    public static readonly Template ClickBubbleAni = new(MainUI.BubbleAniPath, BuildBubbleAni);

    /// <summary>
    /// Lays out two views in the same place, centred at (0, 80): the tip, which starts visible, and
    /// the countdown, which starts inactive. The page receives both through prepareTip and timer,
    /// and showing them together would draw one over the other.
    /// </summary>
    private static SceneObject BuildPrepare(Transform? parent)
    {
        var root = PageRoot(nameof(UIBRainPrepare), parent);
        var page = root.SceneObject.AddComponent<UIBRainPrepare>();
        Sky(root.Transform);
        var tip = UiKit.Rect("prepareTip", root.Transform, UiKit.Middle, new Vector2(0, 80), new Vector2(640, 560));
        Picture("packet", tip.Transform, UiKit.Middle, new Vector2(0, 90), new Vector2(240, 320), "redpacket_closed", UiKit.Red);
        Caption("title", tip.Transform, UiKit.Middle, new Vector2(0, -140), new Vector2(640, 80), "UIBRainPrepare.title", 72, UiKit.PacketGold, outline: true);
        Caption("hint", tip.Transform, UiKit.Middle, new Vector2(0, -220), new Vector2(640, 50), "UIBRainPrepare.hint", 36, Color.White, outline: true);
        page.prepareTip = tip.SceneObject;

        var timer = UiKit.Rect("timer", root.Transform, UiKit.Middle, new Vector2(0, 80), new Vector2(400, 400), active: false);
        // A corner radius of half the side turns a square into a disc: 344 / 2 = 172 here and 312
        // / 2 = 156 for the ring. The red disc lies over the gold one and leaves (344 - 312) / 2 =
        // 16 units of gold as the rim, so change each size together with its radius.
        Picture("rim", timer.Transform, UiKit.Middle, Vector2.Zero, new Vector2(344, 344), null, UiKit.PacketGold).CornerRadius = 172;
        Picture("ring", timer.Transform, UiKit.Middle, Vector2.Zero, new Vector2(312, 312), null, UiKit.Red).CornerRadius = 156;
        var count = Text("count", timer.Transform, UiKit.Middle, new Vector2(0, 6), new Vector2(300, 200), "3", 180, UiKit.PacketGold, outline: true);
        count.OutlineWidth = 6;
        // The starting number comes from the page's own constant, with any fraction cut off by the
        // cast. The "3" passed to Text above is a separate literal and does not follow that
        // constant.
        count.SceneObject.AddComponent<CountDownText>().from = (int)UIBRainPrepare.CountSeconds;
        Caption("ready", timer.Transform, UiKit.Bottom, new Vector2(0, -40), new Vector2(400, 60), "UIBRainPrepare.ready", 44, Color.White, outline: true);
        page.timer = timer.SceneObject;
        return root.SceneObject;
    }

    /// <summary>The rain's own sky over the whole screen: the warm gradient stretched, with sparkles scattered over it.</summary>
    private static void Sky(Transform page)
    {
        // The gradient has to cover a screen of any proportions, so keeping its aspect is switched
        // off; otherwise it could leave uncovered strips.
        var sky = Art(UiKit.Fill("sky", page), "bg_gradient_warm", UiKit.DeepRed);
        sky.PreserveAspect = false;
        var spots = new[] { new Vector2(-280, 520), new Vector2(250, 380), new Vector2(-150, 150), new Vector2(300, -60), new Vector2(-310, -300), new Vector2(180, -480) };
        // The size cycles through 56, 68 and 80 as i % 3 goes 0, 1, 2, so the six spots give two
        // sparkles of each size. The colour set at the end replaces the gold passed in and brings
        // the alpha down to 0.45.
        for (int i = 0; i < spots.Length; i++)
            Picture("sparkle" + i, page, UiKit.Middle, spots[i], new Vector2(56 + 12 * (i % 3), 56 + 12 * (i % 3)), "spark", UiKit.PacketGold).Color = new Color(1f, 0.9f, 0.6f, 0.45f);
    }

    /// <summary>
    /// Passes everything on unchanged. The BonusArt prefix is needed: a bare Text call in this body
    /// would find this very method and recurse without end.
    /// </summary>
    private static Text Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string content, int fontSize, Color color, bool outline = false) =>
        BonusArt.Text(name, parent, anchor, pos, size, content, fontSize, color, outline);

    /// <summary>
    /// Takes a text key such as "UIBRainPrepare.title" where Text takes the words themselves. The
    /// BonusArt prefix prevents the same endless recursion.
    /// </summary>
    private static Text Caption(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string key, int fontSize, Color color, bool outline = false) =>
        BonusArt.Caption(name, parent, anchor, pos, size, key, fontSize, color, outline);

    /// <summary>
    /// The page gets two things to work with: Container, which fills the screen, and bonusItem, a
    /// single inactive packet whose inner parts are already wired to its RainPacket.
    /// </summary>
    private static SceneObject BuildGame(Transform? parent)
    {
        var root = UiKit.Fill(nameof(UIBRainGame), parent);
        var cover = root.SceneObject.AddComponent<Image>();
        cover.Color = new Color(0.25f, 0.02f, 0.08f, 0.82f);
        // The cover fills the screen and catches touches, so those that miss a packet stop here
        // and do not reach what lies under the page.
        cover.RaycastTarget = true;
        var page = root.SceneObject.AddComponent<UIBRainGame>();
        Sky(root.Transform);
        var container = UiKit.Fill("Container", root.Transform);
        page.Container = container.SceneObject;
        // Over the falling packets, on a ribbon of its own.
        var ribbon = UiKit.Rect("titleBar", root.Transform, UiKit.Top, new Vector2(0, -110), new Vector2(560, 96));
        Art(ribbon, "panel_header", UiKit.Red, true, 30);
        Caption("title", ribbon.Transform, UiKit.Middle, new Vector2(0, 4), new Vector2(520, 80), "UIBRainGame.title", 48, Color.White, outline: true);

        var item = UiKit.Rect("bonusItem", root.Transform, UiKit.Middle, Vector2.Zero, new Vector2(120, 160), active: false);
        var parts = item.SceneObject.AddComponent<RainPacket>();
        parts.bg = Picture("bg", item.Transform, UiKit.Middle, Vector2.Zero, new Vector2(120, 160), "redpacket_closed", UiKit.Red).SceneObject;
        // The touch area is 140 by 180 around a packet of 120 by 160, which gives 10 spare units
        // on each side for a moving target. Its image is fully clear but still a raycast target,
        // which is what lets the invisible area be pressed.
        var buttonRt = UiKit.Rect("button", item.Transform, UiKit.Middle, Vector2.Zero, new Vector2(140, 180));
        var hit = buttonRt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        parts.button = buttonRt.SceneObject.AddComponent<Button>();
        var burst = UiKit.Rect("bonusAni", item.Transform, UiKit.Middle, Vector2.Zero, new Vector2(200, 200), active: false);
        Picture("spark", burst.Transform, UiKit.Middle, Vector2.Zero, new Vector2(200, 200), "spark", UiKit.PacketGold).Color = new Color(1f, 0.86f, 0.3f, 1f);
        Picture("coin", burst.Transform, UiKit.Middle, Vector2.Zero, new Vector2(80, 80), "icon_coin", UiKit.PacketGold);
        // The burst starts at 0.3 of its size, 60 of 200 units, and stays inactive under the
        // packet; ScaleAct holds the time of its scaling.
        burst.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        burst.SceneObject.AddComponent<ScaleAct>().time = 0.25f;
        parts.burst = burst.SceneObject;
        page.bonusItem = item.SceneObject;
        return root.SceneObject;
    }

    /// <summary>Coins bursting out from the middle of the screen.</summary>
    private static SceneObject BuildCoinBurst(Transform? parent)
    {
        var root = UiKit.Fill("bonusAni", parent);
        for (int i = 0; i < 12; i++)
        {
            // Twelve coins 30 degrees apart close the circle, converted to radians for Cos and
            // Sin. The distance cycles through 220, 260 and 300, so the coins do not form one even
            // ring. Coin 4, for example, has an angle of 120 degrees and a distance of 260, so it
            // heads for about (-130, 225).
            float a = i * 30 * MathF.PI / 180f;
            var coin = Picture("coin" + i, root.Transform, UiKit.Middle, Vector2.Zero, new Vector2(64, 64), "icon_coin", UiKit.PacketGold);
            coin.SceneObject.AddComponent<BurstFly>().to = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (220 + 40 * (i % 3));
        }
        return root.SceneObject;
    }

    /// <summary>A big bubble that swells in the middle of the screen and pops into a packet.</summary>
    private static SceneObject BuildBubbleAni(Transform? parent)
    {
        var root = UiKit.Fill("clickbubbleAni", parent);
        var veil = root.SceneObject.AddComponent<Image>();
        veil.Color = UiKit.Cover;
        veil.RaycastTarget = true;
        var bubble = UiKit.Rect("bubble", root.Transform, UiKit.Middle, new Vector2(0, 80), new Vector2(420, 420));
        Art(bubble, null, new Color(0.7f, 0.9f, 1f, 0.5f), false, 210);
        Picture("packet", bubble.Transform, UiKit.Middle, Vector2.Zero, new Vector2(180, 240), "redpacket_closed", UiKit.Red);
        Picture("shine", bubble.Transform, UiKit.Middle, new Vector2(-110, 110), new Vector2(90, 90), "spark", Color.White);
        // The packet and the shine are children of the bubble and scale with it, from 0.3 of 420,
        // or 126 units. The caption below hangs on the root instead and keeps its size.
        bubble.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        bubble.SceneObject.AddComponent<ScaleAct>().time = 0.6f;
        Caption("text", root.Transform, UiKit.Middle, new Vector2(0, -220), new Vector2(600, 60), "clickbubbleAni.text", 52, UiKit.PacketGold, outline: true);
        return root.SceneObject;
    }
}
