/*
 * Builds the challenge list, its rows and the three dialogs around a challenge as object trees in
 * code. Each template joins a path to a builder, which adds the matching UI component to the tree,
 * stores the texts and objects that component will change in its fields, and routes button presses
 * back to its methods. Texts with a fixed key are set here, while those made with an empty string
 * wait for the component to fill them. The three dialogs share one body, so a change to its layout
 * moves all of them.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.WindowParts;

namespace Braidly.Game;

/// <summary>
/// The challenge list "Prefab/UI/ChallengeWnd" with its item "Prefab/UI/citem", the request window "Prefab/UI/CLRWnd",
/// the win window "Prefab/UI/CLWinWnd" and the fail window "Prefab/UI/CLFailWnd".
/// </summary>
public static class ChallengeTemplates
{
    public const string ChallengeWndPath = "Prefab/UI/ChallengeWnd", CLRWndPath = "Prefab/UI/CLRWnd",
        CLWinWndPath = "Prefab/UI/CLWinWnd", CLFailWndPath = "Prefab/UI/CLFailWnd";
    /// <summary>
    /// The width matches the list it goes into: 660 units of scroll area less the side padding of
    /// 10 + 10 leaves 640. Change the list size, the padding and this constant together.
    /// </summary>
    public const float ItemWidth = 640, ItemHeight = 190;

    public static readonly Template ChallengeWnd = new(ChallengeWndPath, BuildList);
    /// <summary>
    /// The path is owned by ChallengeUI, so the row template and the list component share one
    /// string.
    /// </summary>
    public static readonly Template CItem = new(ChallengeUI.ItemPath, BuildItem);
    public static readonly Template CLRWnd = new(CLRWndPath, BuildRequest);
    public static readonly Template CLWinWnd = new(CLWinWndPath, BuildWin);
    public static readonly Template CLFailWnd = new(CLFailWndPath, BuildFail);

    /// <summary>
    /// Used for both the fail stamp and the failed note, so the two signs of a lost challenge keep
    /// the same red.
    /// </summary>
    private static readonly Color Failed = Color.FromBytes(0xE0, 0x4A, 0x5A);

    /// <summary>
    /// Builds the frame of the list without any rows. The component gets the scroll content through
    /// ui.content, and the layout group on it stacks whatever is added there from the top, 16 units
    /// apart.
    /// </summary>
    private static SceneObject BuildList(Transform? parent)
    {
        var root = UiKit.Root("ChallengeWnd", parent);
        var ui = root.AddComponent<ChallengeUI>();
        var t = root.Transform;
        Shade(t);
        var panel = Panel(t, new Vector2(0, -20), new Vector2(700, 1140)).Transform;
        UiKit.Caption("title", panel, UiKit.Top, new Vector2(0, -62), new Vector2(520, 76), "ChallengeWnd.title", 50, UiKit.Ink);
        Cross("btn_close", panel, UiKit.TopRight, new Vector2(-56, -56), () => ui.close());
        var (_, content) = ScrollList(panel, new Vector2(0, -56), new Vector2(660, 980));
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.Padding = new Padding(10, 10, 6, 6);
        column.ChildAlignment = TextAnchor.UpperCenter;
        ui.content = content.SceneObject;
        return root;
    }

    /// <summary>
    /// Builds one row with the pieces for all of its states at once, most of them inactive, and
    /// leaves it to ChallengeItem to switch on those that fit. The lock icon and the lock pill are
    /// the pieces not hidden here, so a new row looks locked until its item says otherwise.
    /// </summary>
    private static SceneObject BuildItem(Transform? parent)
    {
        var rt = UiKit.Rect("citem", parent, UiKit.Middle, Vector2.Zero, new Vector2(ItemWidth, ItemHeight));
        UiKit.Image(rt, null, UiKit.Lilac, 30);
        var t = rt.Transform;
        var item = rt.SceneObject.AddComponent<ChallengeItem>();

        item.title = UiKit.Label("title", t, UiKit.TopLeft, new Vector2(200, -44), new Vector2(360, 54), "", 36, UiKit.Ink, TextAnchor.MiddleLeft);
        item.lockIcon = UiKit.Icon("lock", t, UiKit.Left, new Vector2(76, -20), 76, "icon_lock", UiKit.Grey, "?").SceneObject;

        var reward = UiKit.Rect("reward", t, UiKit.TopLeft, new Vector2(110, -112), new Vector2(180, 50), active: false);
        item.rewardNumber = CoinAmount(reward.Transform, 44, 34, UiKit.Accent).Number;
        item.reward = reward.SceneObject;

        // The stamps are hidden and so is the group that holds them. To show one, both the group
        // and the stamp must be activated; the stamps share one spot, so only one should be on at
        // a time.
        var status = UiKit.Rect("status", t, UiKit.TopRight, new Vector2(-300, -44), new Vector2(150, 44), active: false);
        item.failMark = Mark(status.Transform, "fail", "citem.fail", Failed);
        item.completeMark = Mark(status.Transform, "complete", "citem.complete", UiKit.Green);
        item.status = status.SceneObject;

        // Holds either the failed note or the score, both centred in the same area. Like the
        // status, it is hidden at two levels: activating the record alone shows an empty space.
        var record = UiKit.Rect("record", t, UiKit.TopLeft, new Vector2(330, -112), new Vector2(260, 50), active: false);
        item.failedNote = UiKit.Caption("failed", record.Transform, UiKit.Middle, Vector2.Zero, new Vector2(260, 50), "citem.failed", 28, Failed).SceneObject;
        // The record above it is inactive already, but the note needs its own switch, or it would
        // appear together with the score once the record is shown.
        item.failedNote.SetActive(false);
        var score = UiKit.Rect("score", record.Transform, UiKit.Middle, Vector2.Zero, new Vector2(260, 50), active: false);
        item.score = score.SceneObject;
        item.scoreLabel = UiKit.Label("Text", score.Transform, UiKit.Left, new Vector2(50, 0), new Vector2(100, 50), "", 28, UiKit.Purple, TextAnchor.MiddleLeft);
        item.scoreNumber = UiKit.Label("number", score.Transform, UiKit.Left, new Vector2(170, 0), new Vector2(140, 50), "", 40, UiKit.Accent, TextAnchor.MiddleLeft);
        item.record = record.SceneObject;

        // Shared by the open, try again and play again buttons and the lock pill, which therefore
        // lie exactly on top of each other. At most one of them may be active, or the upper one
        // hides the others and takes their touches.
        var buttonAt = new Vector2(-116, 0);
        var buttonSize = new Vector2(196, 96);
        // The press goes through a lambda to the item of this row, so each row opens its own
        // challenge. The price is a separate number inside the button, handed over for the item to
        // fill.
        var open = UiKit.Button("openBtn", t, UiKit.Right, buttonAt, buttonSize, UiKit.Accent, () => item.openLevel(), null, active: false);
        item.openPrice = CoinAmount(open.Transform, 44, 36, Color.White, "coin").Number;
        item.openBtn = open.SceneObject;
        // Differs from the play again button below in what it calls: this one goes through
        // playAgainByVideo and carries the ad tag, the other calls playAgain directly.
        var tryAgain = TextButton("btn_tryagain", t, UiKit.Right, buttonAt, buttonSize, UiKit.Green, null, "citem.tryagain", () => item.playAgainByVideo(), active: false);
        AdTag(tryAgain.Transform);
        item.btnTryAgain = tryAgain.SceneObject;
        item.btnPlayAgain = TextButton("btn_playagain", t, UiKit.Right, buttonAt, buttonSize, UiKit.Blue, null, "citem.playagain", () => item.playAgain(), active: false).SceneObject;
        // Where the open button will be: a quiet pill that says which level unlocks the challenge.
        var locked = UiKit.Panel("btn_lock", t, UiKit.Right, buttonAt, buttonSize, Color.FromBytes(0xDD, 0xD6, 0xEA), 36, null);
        item.btnLock = locked.SceneObject;
        // The text area is the pill less a margin, 196 - 16 = 180 by 96 - 12 = 84, and wrapping
        // lets a longer sentence use several lines in it.
        var lockText = item.lockText = UiKit.Label("txt", locked.Transform, UiKit.Middle, Vector2.Zero, buttonSize - new Vector2(16, 12), "", 24, UiKit.Ink);
        lockText.Wrap = true;
        return rt.SceneObject;
    }

    /// <summary>A small coloured stamp with a localised word, hidden until the item shows it.</summary>
    private static SceneObject Mark(Transform parent, string name, string key, Color color)
    {
        // A radius of 22, half the height of 44, makes the short ends fully round.
        var mark = UiKit.Panel(name, parent, UiKit.Middle, Vector2.Zero, new Vector2(150, 44), color, 22, active: false);
        UiKit.Caption("label", mark.Transform, UiKit.Middle, Vector2.Zero, new Vector2(140, 40), key, 26, Color.White);
        return mark.SceneObject;
    }

    /// <summary>A dialog body: shade, panel, title text and a coin reward row ("reward" with "icon" and "number").</summary>
    private static (Transform Panel, Text Title, Text Reward, Image RewardIcon) Dialog(Transform t, string? titleKey = null)
    {
        Shade(t);
        var panel = Panel(t, new Vector2(0, 20), new Vector2(620, 700)).Transform;
        // Without a key the title starts empty and the caller must pass it on to a component that
        // fills it, as the request and win windows do. With a key it is finished here, which is
        // why the fail window can ignore the returned title.
        var title = titleKey == null
            ? UiKit.Label("title", panel, UiKit.Top, new Vector2(0, -70), new Vector2(560, 76), "", 48, UiKit.Ink)
            : UiKit.Caption("title", panel, UiKit.Top, new Vector2(0, -70), new Vector2(560, 76), titleKey, 48, UiKit.Ink);
        var reward = UiKit.Rect("reward", panel, UiKit.Middle, new Vector2(0, 10), new Vector2(240, 80));
        var (icon, number) = CoinAmount(reward.Transform, 72, 56, UiKit.Accent);
        return (panel, title, number, icon);
    }

    /// <summary>
    /// Adds the paragraph under a dialog's title by the same rule as the title: no key gives an
    /// empty text to be filled later, a key gives a fixed one. Both kinds wrap within 540 units.
    /// </summary>
    private static Text Body(string name, Transform panel, string? key = null)
    {
        var text = key == null
            ? UiKit.Label(name, panel, UiKit.Top, new Vector2(0, -170), new Vector2(540, 110), "", 32, UiKit.Ink)
            : UiKit.Caption(name, panel, UiKit.Top, new Vector2(0, -170), new Vector2(540, 110), key, 32, UiKit.Ink);
        text.Wrap = true;
        return text;
    }

    /// <summary>
    /// Title, description, reward and price all start empty, so SuperUI has to fill four texts
    /// before the window makes sense.
    /// </summary>
    private static SceneObject BuildRequest(Transform? parent)
    {
        var root = UiKit.Root("CLRWnd", parent);
        var ui = root.AddComponent<SuperUI>();
        var (panel, title, reward, _) = Dialog(root.Transform);
        ui.titleTxt = title;
        ui.passTxt = Body("des", panel);
        ui.rewardTxt = reward;
        Cross("btn_close", panel, UiKit.TopRight, new Vector2(-50, -50), () => ui.close());
        // Two lines share the button's height of 116: the caption sits 34 below the top edge and
        // the price 34 above the bottom edge, so a lower button would push them into each other.
        var accept = UiKit.Button("btn_accept", panel, UiKit.Bottom, new Vector2(0, 130), new Vector2(340, 116), UiKit.Accent, () => ui.accept(), null);
        UiKit.Caption("label", accept.Transform, UiKit.Top, new Vector2(0, -34), new Vector2(320, 44), "CLRWnd.accept", 32, Color.White, outline: true);
        var pay = UiKit.Rect("pay", accept.Transform, UiKit.Bottom, new Vector2(0, 34), new Vector2(150, 44));
        ui.payTxt = CoinAmount(pay.Transform, 40, 32, Color.White).Number;
        return root;
    }

    /// <summary>
    /// Offers no close cross, so the accept button is the only way out that this window itself
    /// provides. Besides the number, the component gets the transform of the coin icon.
    /// </summary>
    private static SceneObject BuildWin(Transform? parent)
    {
        var root = UiKit.Root("CLWinWnd", parent);
        var ui = root.AddComponent<ClWinUI>();
        var (panel, title, reward, icon) = Dialog(root.Transform);
        ui.title = title;
        ui.rewardTxt = reward;
        ui.rewardIcon = icon.Transform;
        ui.tip = UiKit.Label("tip", panel, UiKit.Bottom, new Vector2(0, 250), new Vector2(540, 50), "", 28, UiKit.Purple);
        TextButton("btn_accept", panel, UiKit.Bottom, new Vector2(0, 120), new Vector2(340, 112), UiKit.Green, null, "CLWinWnd.accept", () => ui.accept());
        return root;
    }

    /// <summary>
    /// Title and description are fixed by key, so the reward number is the only text ClFailUI
    /// receives. The cross closes the window and the green button calls restart.
    /// </summary>
    private static SceneObject BuildFail(Transform? parent)
    {
        var root = UiKit.Root("CLFailWnd", parent);
        var ui = root.AddComponent<ClFailUI>();
        var (panel, _, reward, _) = Dialog(root.Transform, "CLFailWnd.title");
        ui.rewardTxt = reward;
        Body("des", panel, "CLFailWnd.des");
        Cross("btn_close", panel, UiKit.TopRight, new Vector2(-50, -50), () => ui.close());
        TextButton("btn_restart", panel, UiKit.Bottom, new Vector2(0, 120), new Vector2(340, 112), UiKit.Green, null, "CLFailWnd.restart", () => ui.restart());
        return root;
    }
}
