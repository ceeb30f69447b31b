/*
 * Opening the page picks the month's eight rows into prizeList, and the wheel, claim list and
 * bubbles are all built from that one list, so it has to be filled first. A spin passes from
 * onClickDraw, through a video or directly, to Turn, which draws the slot before the wheel moves
 * and calls showAward when it stops. A prize bubble reaches the same showAward after its own
 * video, without a spin. Coins and pieces are credited when the claim button in the award window
 * is clicked, while cash goes out as a red packet. Spin counts, pieces and bubble state are kept
 * in BonusMgr, not in the page.
 */
using System.Globalization;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The prize center: a wheel of eight slots spun for a video (every fifth spin gives a free one), whose slots give a cash
/// packet, coins or puzzle pieces of the month's goods; the claim list with the pieces collected, one prize bubble per
/// goods item a day, the help text built from the list, a leave window once a day and the award window.
/// </summary>
public class UIPrizeCenter : IPage
{
    public const string VideoFlag = "videoBtn", SpinVideoId = "100016", BubbleVideoId = "100017";
    /// <summary>
    /// Eight slots share the circle, 360 / 8 = 45 degrees each, and 1440 is four turns of 360.
    /// </summary>
    public const float SpinSeconds = 4f, SlotDegrees = 45f, FullTurns = 1440f;
    /// <summary>
    /// Position of the coins row in both month tables of PrizeInfo; it must move with them if their
    /// order changes.
    /// </summary>
    public const int CoinsSlot = 3;
    /// <summary>
    /// Positions of the goods rows in both month tables of PrizeInfo. A lucky puzzle slot draws one
    /// of these, so none may point at a lucky row.
    /// </summary>
    public static readonly int[] PuzzleSlots = { 1, 2, 4, 5, 7 };
    /// <summary>Texts of the spins left ({0}) and of the spins still needed for a free one ({0}).</summary>
    public const string TimesLeftKey = "UIPrizeCenter.times", FreeSpinTipKey = "UIPrizeCenter.timeTip";

    public List<PrizeInfo> prizeList = new();
    /// <summary>
    /// Slot the wheel rests on, or is turning to. It starts at 0 for the unturned wheel, and the
    /// next spin is measured from it.
    /// </summary>
    public int lastIndex;
    /// <summary>
    /// Set from an accepted click until the wheel stops, so a second click can't spend another spin
    /// or start a second turn.
    /// </summary>
    public bool isDrawing;
    /// <summary>Degrees the last spin turned the wheel.</summary>
    public float lastTurn;

    public SceneObject? rotateBan;
    public SceneObject? helpWnd;
    public Text? helpText;
    public Text? TurnableNumText;
    public SceneObject? freeBtn, videoBtn, unGetBtn;
    public SceneObject? getPrizeWnd;
    public SceneObject? claimContent;
    public SceneObject? claimWnd;
    public SceneObject? HelpContent;
    public Text? timeTip;
    public SceneObject? bubbleContent;
    public SceneObject? bubbleTip;
    public SceneObject? quitWnd;

    // The parts the template built, set by it: the wheel's eight slots, the award window's icon holder, name, amount and
    // claim button, the claim window's icon and its two name lines, the prize bubbles.
    public readonly List<Transform> wheelSlots = new();
    public Transform? awardIcon;
    public Text? awardName, awardDesc;
    public Button? awardClaim;
    public Image? claimIcon;
    public readonly List<Text> claimNames = new();
    public readonly List<PrizeBubble> bubbles = new();

    private static BonusMgr Bonus => BonusMgr.Ins;

    public override void OpenPage(object[] args)
    {
        base.OpenPage(args);
        // Fills prizeList, which the three render calls below read.
        InitPrizeItemInfo();
        RenderList();
        RenderClainList();
        RenderBubbleList();
    }

    // ---- list and help ----

    public void InitPrizeItemInfo()
    {
        // The device's local date chooses the goods set, and the same value goes into the help
        // text so that both speak of one month.
        var today = Timer.UtcNow().ToLocalTime();
        prizeList = PrizeInfo.ForMonth(today.Month);
        if (helpText != null) helpText.Content = HelpTextFor(today, prizeList);
        if (helpWnd != null)
        {
            helpWnd.SetActive(false);
            helpWnd.Transform.SetAsLastSibling();
        }
    }

    /// <summary>
    /// Builds the help from the month, its number of days (28 for February in a common year) and
    /// the rows in wheel order, numbered from 1. The invariant culture keeps the month in the same
    /// form whatever the device's language.
    /// </summary>
    public static string HelpTextFor(DateTime today, IReadOnlyList<PrizeInfo> list)
    {
        string month = today.ToString("yyyy-MM", CultureInfo.InvariantCulture);
        var text = new System.Text.StringBuilder();
        text.Append(Localizer.Format("UIPrizeCenter.help1", month, month, DateTime.DaysInMonth(today.Year, today.Month)));
        text.Append(Localizer.Get("UIPrizeCenter.help2"));
        for (int i = 0; i < list.Count; i++)
            text.Append(Localizer.Format("UIPrizeCenter.helpItem", i + 1, list[i].DisplayName));
        return text.ToString();
    }

    public void OpenHelpWnd() => BonusPages.Show(helpWnd, true);
    public void CloseHelpWnd() => BonusPages.Show(helpWnd, false);

    // ---- wheel ----

    public void RenderList()
    {
        for (int i = 0; i < prizeList.Count; i++)
        {
            // Lets a prize bubble, which holds only its row, name the slot to showAward.
            prizeList[i].turnableIndex = i;
            if (i < wheelSlots.Count) PrizeIcons.PlaceItem(prizeList[i].itemId, wheelSlots[i]);
        }
        RenderTurnableNums();
    }

    public void RenderTurnableNums()
    {
        // A free spin takes precedence over the paid ones, so just one of the three buttons shows:
        // free, video, or the spent one when both counts are used up.
        bool extra = Bonus.TurntableExtraNum > 0, paid = Bonus.TurntableNum > 0;
        BonusPages.Show(freeBtn, extra);
        BonusPages.Show(unGetBtn, !extra && !paid);
        BonusPages.Show(videoBtn, !extra && paid);
        if (TurnableNumText != null) Localized(TurnableNumText).SetKey(TimesLeftKey, Bonus.TurntableNum);
        // Free spins are earned when the paid count falls to 5 and to 0, so this is the distance
        // to the nearer of them: 8 left gives 3, 6 gives 1, and 5 gives 5.
        int n = Bonus.TurntableNum > 5 ? Bonus.TurntableNum - 5 : Bonus.TurntableNum;
        bool tipShown = paid && !extra;
        BonusPages.Show(timeTip?.Transform.Parent?.SceneObject, tipShown);
        if (tipShown && timeTip != null) Localized(timeTip).SetKey(FreeSpinTipKey, n);
    }

    /// <summary>
    /// Reuses the text's localising component if it has one, so repeated renders don't stack up
    /// several.
    /// </summary>
    private static LocalizedText Localized(Text text) =>
        text.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();

    public void onClickDraw(string flag)
    {
        if (isDrawing || (Bonus.TurntableExtraNum <= 0 && Bonus.TurntableNum <= 0)) return;
        isDrawing = true;
        if (flag == VideoFlag)
        {
            // The spin is taken before the video starts; the buttons and counters follow when Turn
            // renders them.
            Bonus.TurntableNum -= 1;
            // From 10 spins, the fifth brings the count to 5 and the tenth to 0, and each sets one
            // free spin. It is set to 1, not added to.
            if (Bonus.TurntableNum == 5 || Bonus.TurntableNum == 0) Bonus.TurntableExtraNum = 1;
            AdMgr.Ins.ShowVideoAd(SpinVideoId, Turn);
        }
        else
        {
            Bonus.TurntableExtraNum = 0;
            Turn();
        }
    }

    private void Turn()
    {
        // The video's callback can arrive after the page is gone.
        if (IsDestroyed) return;
        RenderTurnableNums();
        // The result is settled here; the animation only turns the wheel to it.
        int slot = getAwardIndex();
        Debuger.Log("index索引>>>>>>>>>" + slot);
        lastTurn = SpinDegrees(lastIndex, slot);
        lastIndex = slot;
        // Without a wheel object the award is given at once, and the lock must be released here
        // because no tween will do it.
        if (rotateBan == null)
        {
            isDrawing = false;
            showAward(slot);
            return;
        }
        Tween.RotateBy(rotateBan, new Vector3(0, 0, lastTurn), SpinSeconds).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            isDrawing = false;
            showAward(slot);
        });
    }

    /// <summary>Four full turns plus the step from slot <paramref name="from"/> to slot <paramref name="to"/>.</summary>
    public static float SpinDegrees(int from, int to) => (to - from) * SlotDegrees + FullTurns;

    /// <summary>
    /// The upper bound is exclusive, giving slots 0 to 7 with equal chance.
    /// </summary>
    public int getAwardIndex() => GameRandom.Range(0, 8);

    // ---- awards ----

    /// <summary>The piece amounts one of which an item with <paramref name="pieces"/> pieces gains.</summary>
    /// <summary>Compared in double precision: a stored 9.99 (as float) is still below it.</summary>
    private const double GoodsLimit = 9.99;

    /// <summary>
    /// The limits are tested in rising order, so each line covers only what the ones above left
    /// over. An item with 2.5 pieces fails the first two tests and gets 0.5, 0.2 or 0.1; one with 4
    /// gets 0.2 or 0.1. The more pieces collected, the smaller the gain.
    /// </summary>
    public static float[] PieceBand(float pieces)
    {
        double p = pieces;
        if (p < 1) return new[] { 1f };
        if (p < 2) return new[] { 0.5f, 1f };
        if (p < 3) return new[] { 0.5f, 0.2f, 0.1f };
        if (p < 5) return new[] { 0.2f, 0.1f };
        if (p < GoodsLimit) return new[] { 0.2f, 0.05f, 0.02f, 0.01f };
        if (p >= GoodsLimit) return new[] { 0.00000001f };
        // Reached only for NaN, for which every comparison above is false.
        return new[] { 0f };
    }

    /// <summary>
    /// Picks one amount of the item's band with equal chance, going by the pieces held now; nothing
    /// is added yet.
    /// </summary>
    private static float DrawPieces(int itemId)
    {
        var band = PieceBand(Bonus.getPrizeNum(itemId));
        return band[GameRandom.Range(0, band.Length)];
    }

    /// <summary>
    /// Turns a slot into its award by item id, for spins and bubbles alike. An index outside the
    /// list, or a destroyed page, gives nothing.
    /// </summary>
    public void showAward(int index)
    {
        if (IsDestroyed || index < 0 || index >= prizeList.Count) return;
        int itemId = prizeList[index].itemId;
        switch (itemId)
        {
            case PrizeInfo.CashId:
                // Cash bypasses the award window: the opened-packet page appears only if the
                // packet was created, otherwise a toast.
                Bonus.CreateRedPacket(BonusMgr.SceneOther, created =>
                {
                    if (created) UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.BUBBLE, BonusPages.PendingAmount, false);
                    else GameLanguage.Toast(BonusMgr.PacketFailedToast);
                });
                break;
            case PrizeInfo.CoinsId:
                ShowGetAwardWnd(CoinsSlot, GameRandom.Range(0, 2) == 0 ? 150 : 200);
                break;
            case PrizeInfo.PuzzleId:
                // The puzzle slot has no goods of its own, so one of the five goods rows is drawn
                // and shown in its place.
                int slot = PuzzleSlots[GameRandom.Range(0, PuzzleSlots.Length)];
                Debuger.Log("ItemId  " + prizeList[slot].itemId);
                ShowGetAwardWnd(slot, DrawPieces(prizeList[slot].itemId));
                break;
            default:
                ShowGetAwardWnd(index, DrawPieces(itemId));
                break;
        }
    }

    /// <summary>
    /// Shows the award and arms the claim button with it. The amount is credited only on that
    /// click.
    /// </summary>
    public void ShowGetAwardWnd(int index, float addNum)
    {
        if (getPrizeWnd == null) return;
        var info = prizeList[index];
        getPrizeWnd.SetActive(true);
        getPrizeWnd.Transform.SetAsLastSibling();
        if (awardIcon != null)
        {
            // Copied to a list first, because destroying children may change the collection being
            // walked.
            foreach (var child in awardIcon.Children.ToList()) SceneObject.Destroy(child.SceneObject);
            PrizeIcons.PlaceItem(info.itemId, awardIcon);
        }
        LocalizedText.Bind(awardName, info.NameKey);
        if (awardDesc != null) awardDesc.Content = string.Format(CultureInfo.InvariantCulture, "{0}*{1}", info.DisplayName, addNum.ToString(CultureInfo.InvariantCulture));
        var claim = awardClaim;
        if (claim == null) return;
        var wnd = getPrizeWnd;
        // Drops the handler of the previous award; otherwise one click would also credit that one
        // again.
        claim.RemoveAllListeners();
        claim.Clicked += () =>
        {
            wnd.SetActive(false);
            // The amount is 150 or 200 for coins, so the cast loses nothing; pieces stay
            // fractional.
            if (info.itemId == PrizeInfo.CoinsId) AddCoins((int)addNum);
            else
            {
                Bonus.addPrizeNum(addNum, info.itemId);
                GameManager.ToRenderClaimInfo();
            }
        };
    }

    /// <summary>
    /// Adds to the player's money first, so the coins count even when the main screen has no
    /// counter to animate.
    /// </summary>
    private static void AddCoins(int coins)
    {
        var player = DataControl.Instance.playerVo;
        if (player == null) return;
        player.money += coins;
        var counter = MainUI.instance?.moneyTxt?.GetComponent<NumberActUI>();
        if (counter == null) return;
        // The counter runs from its previous end value to the new balance.
        counter.min = counter.max;
        counter.max = player.money;
        counter.updateChange();
    }

    // ---- claim list ----

    private IEnumerable<PrizeInfo> Goods => prizeList.Where(p => p.index != 0);

    /// <summary>
    /// Lists the goods by their claim position, not in wheel order: in an odd month the wheel has
    /// items 3, 4, 6, 5, 2, the list 2, 3, 4, 5, 6. Rows are added without removing earlier ones.
    /// </summary>
    public void RenderClainList()
    {
        if (claimContent == null) return;
        var template = Resources.Load<Template>(PrizeIcons.ClaimRowPath);
        if (template == null) return;
        foreach (var info in Goods.OrderBy(p => p.index))
        {
            var row = SceneObject.Instantiate(template, claimContent.Transform);
            row.Transform.LocalScale = Vector3.One;
            var parts = row.GetComponent<clainPrizeRow>();
            parts?.RenderInfo(info);
            var button = parts?.IconButton;
            if (button != null) button.Clicked += () => OpenClaimwnd(info);
        }
    }

    public void OpenClaimwnd(PrizeInfo info)
    {
        if (claimWnd == null) return;
        claimWnd.SetActive(true);
        claimWnd.Transform.SetAsLastSibling();
        PrizeIcons.Apply(claimIcon, info.itemId);
        foreach (var text in claimNames) LocalizedText.Bind(text, info.NameKey);
    }

    public void CloseClaimWnd() => BonusPages.Show(claimWnd, false);

    // ---- bubbles ----

    public void RenderBubbleList()
    {
        if (bubbleContent == null) return;
        int k = 0;
        foreach (var info in Goods)
        {
            // Goods are paired with bubbles in wheel order, and goods beyond the number of bubbles
            // get none.
            if (k >= bubbles.Count) break;
            var (button, icon) = bubbles[k++];
            var item = PrizeIcons.PlaceItem(info.itemId, icon);
            // RenderBubbleNode parses this name to find the bubble's item, so it must remain the
            // plain id.
            if (item != null) item.Name = info.itemId.ToString(CultureInfo.InvariantCulture);
            button.RemoveAllListeners();
            button.Clicked += () => AdMgr.Ins.ShowVideoAd(BubbleVideoId, () =>
            {
                if (IsDestroyed) return;
                // Recorded before the bubbles are rendered again below, since that render reads
                // the state back from BonusMgr.
                Bonus.setBubblePrize(info.itemId);
                showAward(info.turnableIndex);
                RenderBubbleNode();
            });
        }
        RenderBubbleNode();
    }

    public void RenderBubbleNode()
    {
        if (bubbleContent == null) return;
        // Starts true and is cleared by the first bubble still open, so the tip also shows when no
        // bubble holds an item.
        bool allTaken = true;
        foreach (var (button, icon) in bubbles)
        {
            // the prize item placed on the bubble carries its item id as its name
            if (icon.ChildCount == 0) continue;
            // A bubble shows only while its stored state is exactly 1; a name that isn't a number
            // hides it.
            bool open = int.TryParse(icon.GetChild(0).SceneObject.Name, out int id) && Bonus.getBubblePrize(id) == 1;
            button.SceneObject.SetActive(open);
            allTaken &= !open;
        }
        BonusPages.Show(bubbleTip, allTaken);
    }

    // ---- leaving ----

    public void CloseView()
    {
        // The first attempt to leave shows the leave window and sets the mark; once the mark is
        // set, the next call closes the page.
        if (Bonus.IsShowPrizeQuit > 0)
        {
            ClosePage();
            return;
        }
        BonusPages.Show(quitWnd, true);
        quitWnd?.Transform.SetAsLastSibling();
        Bonus.IsShowPrizeQuit = 1;
    }

    public void CloseQuitWnd() => BonusPages.Show(quitWnd, false);
}

/// <summary>A prize bubble of the prize center: the button that takes it and the holder of its prize item.</summary>
public sealed record PrizeBubble(Button Button, Transform Icon);
