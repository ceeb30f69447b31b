using System.Collections;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The main screen's reward entry points: the balance on the withdraw button, the sign-in badge, the timed bubble, the
/// bonus rain, the prize center button with its cycling prize icon and the rating offer, and the new-player, login and
/// win red packets (the result window waits for the win packet's page to close). The sign-in badge (<c>CheckSignView</c>)
/// and the coin burst (<c>playGetBonusAni</c>) live with the rest of the main screen.
/// </summary>
public partial class MainUI
{
    public const string BubbleAniPath = "Prefab/UI/clickbubbleAni";
    public const string BubbleVideoId = "100013", RainVideoId = "100015";
    public const float BubbleAniSeconds = 3f;
    public const float IconHoldSeconds = 2.5f, IconFlipSeconds = 0.25f;
    public const int PrizeCenterLevel = 4, RatingLevel = 3, FirstRainOfDay = 3;
    /// <summary>The bonus rain button's count of free plays left today.</summary>
    public const string RainFreeKey = "MainWnd.rainFree";

    /// <summary>The prize icons the prize center button cycles through.</summary>
    public static readonly int[] PrizeIconIds = { 2, 3, 4, 5, 6, 12, 13, 14, 15, 16 };

    private static BonusMgr Bonus => BonusMgr.Ins;
    private static GFW_Redpack Redpack => GameSDK.ModuleMgr.Module<GFW_Redpack>();

    /// <summary>Wires the reward buttons and notifications at creation (<see cref="ReleaseRewards"/> takes them back), then runs the reward start-up.</summary>
    private void InitRewards()
    {
        Bind(withdrawBtn, ClickWithdraw);
        Bind(SignBtn, ShowSignView);
        Bind(BubbleBtn, ClickBubbleBtn);
        Bind(BonusRainBtn, ShwoBonusRain);
        Bind(PrizeCenterBtn, ClickPrizeCenter);
        Bonus.BubbleTimeChanged += RefreshBubbleTimes;
        GameManager.refreshMoneyHandler += RefreshWithDraw;
        GameManager.refreshMoneyTipHandler += RefreshWithDrawTip;
        Redpack.RedInitedHandle += GameSdkInitComplete;
        InitSdkFun("界面初始化");
    }

    private void ReleaseRewards()
    {
        Bonus.BubbleTimeChanged -= RefreshBubbleTimes;
        GameManager.refreshMoneyHandler -= RefreshWithDraw;
        GameManager.refreshMoneyTipHandler -= RefreshWithDrawTip;
        Redpack.RedInitedHandle -= GameSdkInitComplete;
    }

    private static void Bind(SceneObject? o, Action click)
    {
        var button = o?.GetComponent<Button>();
        if (button == null) return;
        button.RemoveAllListeners();
        button.Clicked += click;
    }

    public void GameSdkInitComplete(bool ret) => InitSdkFun("事件回调初始化");

    /// <summary>The reward start-up: shows the reward buttons and counters, offers the day's packets, starts the bubble countdown and the icon cycle.</summary>
    public void InitSdkFun(string flag)
    {
        Debuger.Log("红包相关方法开始执行------------" + flag);
        if (!SwMgr.Ins.ShowBonus) return;
        var status = GameControl.Instance.currStatus;
        if (status != GameStatus.PLAYING && status != GameStatus.START)
        {
            BubbleBtn?.SetActive(true);
            SignBtn?.SetActive(true);
            BonusRainBtn?.SetActive(true);
            if (SwMgr.Ins.phoneOpen == 1) PrizeCenterBtn?.SetActive(true);
        }
        withdrawBtn?.SetActive(true);
        CheckSignView();
        RefreshWithDraw();
        RefreshBonusNum();
        CheckNewPlayerBonus();
        RefreshBubblePoint();
        Bonus.StartPacketCounter(-1);
        MonoStub.Ins.StartSequence(PrizeIconCycle());
    }

    /// <summary>Shows the red-packet balance on the withdraw button.</summary>
    public void RefreshWithDraw()
    {
        if (IsDestroyed) return;
        if (withdrawNumber != null) withdrawNumber.Content = BonusPages.Dollars(Bonus.myMoney());
    }

    public void RefreshBonusNum()
    {
        if (Bonus.BonusNum < 0) return;
        LocalizedText.Bind(rainNum, RainFreeKey, Bonus.BonusNum);
    }

    /// <summary>The video mark on the bubble once the day's free bubbles are used.</summary>
    public void RefreshBubblePoint() => BonusPages.Show(bubbleAd, Bonus.BubbleAdTime <= 0);

    /// <summary>The new-player packet for a fresh player with nothing on the balance, else the first login packet of the day.</summary>
    public void CheckNewPlayerBonus()
    {
        if (!SwMgr.Ins.ShowBonus) return;
        if (Bonus.IsNewPlayer <= 0 && Bonus.myMoney() <= 0)
        {
            Bonus.CreateRedPacket(BonusMgr.SceneNewPlayer, _ => Bonus.ReceiveRedPacket(amount =>
                UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.NEW, amount, false)));
            Bonus.IsNewPlayer = 1;
        }
        else if (!Bonus.IsLoginedToday())
        {
            Bonus.CreateRedPacket(BonusMgr.SceneOther, created =>
            {
                if (created) UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.LOGIN, BonusPages.PendingAmount, true);
            });
        }
    }

    /// <summary>"mm:ss" of the bubble countdown; at 0 the bubble can be opened.</summary>
    public static string BubbleTimeText(long seconds)
    {
        long minutes = seconds / 60, rest = seconds % 60;
        return (seconds >= 600 ? minutes.ToString() : "0" + minutes) + ":" + (rest > 9 ? rest.ToString() : "0" + rest);
    }

    public void RefreshBubbleTimes(long seconds)
    {
        if (IsDestroyed) return;
        if (bubbleTime != null) bubbleTime.Content = BubbleTimeText(seconds);
        bool ready = seconds <= 0;
        BonusPages.Show(bubbleGet, ready);
        BonusPages.Show(bubbleUnget, !ready);
        // The bubble takes a click only once its countdown has run out.
        var button = BubbleBtn?.GetComponent<Button>();
        if (button != null) button.Interactable = ready;
    }

    // ---- buttons ----

    public void ClickWithdraw() => UIMgr.Ins.OpenPage<UIWithDraw>();

    public void ShowSignView() => UIMgr.Ins.OpenPage<UISignView>();

    public void ClickBubbleBtn()
    {
        BonusPages.DropDeferred();
        if (Bonus.BubbleAdTime <= 0)
        {
            AdMgr.Ins.ShowVideoAd(BubbleVideoId, () => StartSequence(BubbleAnimation()));
        }
        else
        {
            Bonus.BubbleAdTime -= 1;
            StartSequence(BubbleAnimation());
        }
        BonusPages.Show(bubbleGet, false);
        BonusPages.Show(bubbleUnget, true);
        Bonus.BubbleEndTime = "";
        Bonus.StartPacketCounter(-1);
        RefreshBubblePoint();
    }

    private IEnumerator BubbleAnimation()
    {
        var game = GameControl.Instance;
        game.isShowSet = true;
        var ani = UiWindow.Open(BubbleAniPath, Transform);
        yield return new WaitSeconds(BubbleAniSeconds);
        game.isShowSet = false;
        if (ani != null && !ani.IsDestroyed) SceneObject.Destroy(ani);
        Bonus.CreateRedPacket(BonusMgr.SceneOther, created =>
        {
            if (created) UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.BUBBLE, BonusPages.PendingAmount, false);
            else GameLanguage.Toast("toast.bubbleFailed");
        });
    }

    public void ShwoBonusRain()
    {
        if (Bonus.BonusNum <= 0)
        {
            GameLanguage.Toast("toast.rainUsedUp");
            return;
        }
        if (Bonus.BonusNum == FirstRainOfDay) UIMgr.Ins.OpenPage<UIBRainPrepare>();
        else AdMgr.Ins.ShowVideoAd(RainVideoId, () => UIMgr.Ins.OpenPage<UIBRainPrepare>());
        Bonus.BonusNum -= 1;
        RefreshBonusNum();
    }

    /// <summary>The prize center button: the rating offer on level 3, grey until level 4, the guide mark until first opened.</summary>
    public void RenderPrizeCenter()
    {
        int level = BonusPages.CurrentLevel;
        if (level == RatingLevel && SwMgr.Ins.fiveStars == 1 && Bonus.IsFiveStar <= 0 && Game.flow.MayOpenRating) showFiveStarUI();
        if (prizeBg != null)
            foreach (var image in prizeBg.Children.Select(c => c.SceneObject.GetComponent<Image>()).OfType<Image>())
                image.Material = level < PrizeCenterLevel ? ImageGrey : null;
        BonusPages.Show(prizeGuide, level >= PrizeCenterLevel && Bonus.IsPrizeCenterGuide <= 0);
    }

    public void ClickPrizeCenter()
    {
        if (BonusPages.CurrentLevel < PrizeCenterLevel)
        {
            GameLanguage.Toast("toast.prizeLocked");
            return;
        }
        Bonus.IsPrizeCenterGuide = 1;
        RenderPrizeCenter();
        UIMgr.Ins.OpenPage<UIPrizeCenter>();
    }

    /// <summary>
    /// Turns the icon on the prize center button through the prize icons, one every three seconds, for as long as it
    /// exists; it holds while a window or page covers it.
    /// </summary>
    private IEnumerator PrizeIconCycle()
    {
        int index = 1;
        while (true)
        {
            yield return new WaitSeconds(IconHoldSeconds);
            var icon = PrizeCenterBtn == null || PrizeCenterBtn.IsDestroyed ? null : prizeIcon;
            if (icon == null || icon.IsDestroyed) yield break;
            if (UiRenderer.IsCovered(icon)) continue;
            Tween.Scale(icon, Vector3.Zero, IconFlipSeconds);
            yield return new WaitSeconds(IconFlipSeconds);
            if (icon.IsDestroyed) yield break;
            var image = icon.GetComponent<Image>();
            var sprite = PrizeIcons.Sprite(PrizeIconIds[index]);
            if (image != null && sprite != null)
            {
                image.Sprite = sprite;
                image.PreserveAspect = true;
                image.Color = Color.White;
            }
            Tween.Scale(icon, Vector3.One, IconFlipSeconds);
            yield return new WaitSeconds(IconFlipSeconds);
            index = (index + 1) % PrizeIconIds.Length;
        }
    }

    /// <summary>
    /// What follows a won or skipped level (and the key chest and the reward shop): the win red packet, and the result
    /// window once its page closes; the result window at once when the reward layer is off or the packet cannot be made.
    /// </summary>
    public void showResultAfterWin() => Game.flow.WinPacket();
}
