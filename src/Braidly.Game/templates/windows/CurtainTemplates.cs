/*
 * Builds the curtain that covers scene changes and the window in which two speakers talk. Each
 * builder adds its behaviour component first and then fills that component's fields with the
 * widgets it makes, so the behaviour finds its parts without searching the tree. The curtain also
 * needs its animator controller, which RegisterController puts into Resources under LoadMcUI's
 * path.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.WindowKit;

namespace Braidly.Game;

/// <summary>The templates of the loading curtain and the dialogue window.</summary>
public static class CurtainTemplates
{
    public static readonly Template LoadMcWnd = new(LoadMcUI.TemplatePath, BuildCurtain);
    public static readonly Template DialogueWnd = new("Prefab/UI/DialogueWnd", BuildDialogue);

    /// <summary>Registers the curtain's animator controller (the screen controller lays the curtain over level scene changes).</summary>
    public static void RegisterController() => Resources.Register(LoadMcUI.ControllerPath, LoadMcUI.BuildController());

    /// <summary>Speakers of the dialogue window, by the child names the lines use.</summary>
    public static readonly string[] Speakers = { "char1", "char2" };

    private static SceneObject BuildCurtain(Transform? parent)
    {
        var root = new SceneObject("LoadMcWnd", parent);
        RectTransform.Of(root).Stretch();
        var ui = root.AddComponent<LoadMcUI>();
        var animator = root.AddComponent<Animator>();
        // The animator reports its state changes to OnMaskState, so the curtain's logic follows
        // the animation; without this link the component would not hear of them.
        animator.StateUpdated += ui.OnMaskState;
        var mask = UiKit.Fill("mask", root.Transform);
        ui.cover = mask.SceneObject.AddComponent<CanvasGroup>();
        // The cover lets pointer input through to what lies beneath, even while it is visible.
        ui.cover.BlocksRaycasts = false;
        UiKit.Image(mask, null, UiKit.Ink);
        UiKit.Label("logo", mask.Transform, UiKit.Middle, new Vector2(0, 40), new Vector2(600, 140), "Braidly", 96, UiKit.Gold, outline: true);
        var black = UiKit.Fill("black", root.Transform);
        UiKit.Image(black, null, Color.Black);
        // The black sheet is a later sibling of the mask and starts hidden; LoadMcUI holds it to
        // switch it on.
        black.SceneObject.SetActive(false);
        ui.black = black.SceneObject;
        return root;
    }

    private static SceneObject BuildDialogue(Transform? parent)
    {
        var root = Root("DialogueWnd", parent);
        var ui = root.AddComponent<DialogueUI>();
        // One colour per speaker, matched by index: a third name in Speakers without a third
        // colour here would throw in the loop.
        Color[] portraits = { UiKit.Accent, UiKit.Blue };
        for (int i = 0; i < Speakers.Length; i++)
        {
            bool left = i == 0;
            // The sign mirrors the layout. For "char1" the portrait stands at x = -220 and the
            // bubble at 60; for "char2" they stand at 220 and -60, so each bubble leans away from
            // its speaker.
            float side = left ? -1 : 1;
            var sp = UiKit.Rect(Speakers[i], root.Transform, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(750, 600), active: false);
            var ch = sp.SceneObject.AddComponent<DialogueChar>();
            ui.speakers[Speakers[i]] = ch;
            ch.charImg = UiKit.Panel("charImg", sp.Transform, UiKit.Middle, new Vector2(side * 220, -80), new Vector2(260, 320), portraits[i], 60);
            var nm = UiKit.Panel("name", sp.Transform, UiKit.Middle, new Vector2(side * 220, -260), new Vector2(240, 64), UiKit.Ink, 32);
            ch.nmTxt = UiKit.Label("nmTxt", nm.Transform, UiKit.Middle, Vector2.Zero, new Vector2(240, 64), "", 32, Color.White);
            var bubble = UiKit.Panel("bubble", sp.Transform, UiKit.Middle, new Vector2(side * -60, 190), new Vector2(560, 200), UiKit.Paper, 36);
            ch.bubble = bubble.SceneObject;
            // The text is a sibling of the bubble, not its child, so hiding the bubble alone
            // leaves the text showing. The arrow is a child and goes with it.
            ch.talkTxt = UiKit.Label("talkTxt", sp.Transform, UiKit.Middle, new Vector2(side * -60, 200), new Vector2(500, 160), "", 34, UiKit.Ink, TextAnchor.MiddleLeft);
            ch.talkTxt.Wrap = true;
            ch.arrow = UiKit.Label("arrow", bubble.Transform, new Vector2(1, 0), new Vector2(-40, 30), new Vector2(40, 40), "▼", 28, UiKit.Accent).SceneObject;
        }
        return root;
    }
}
