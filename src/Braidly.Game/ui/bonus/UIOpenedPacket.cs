using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The opened red packet: its amount and the balance on one of four panels, a get button (a still pending packet, taken
/// after a video for most kinds) or a more button (one further packet), and a close button offered after two seconds.
/// </summary>
public class UIOpenedPacket : IPage
{
    public const float CloseDelaySeconds = 2f;

    public SceneObject? closeBtn;
    public SceneObject? getBounsBtn;
    public SceneObject? moreBtn;
    public Transform? freeAd, winAd, winmoreAd, newAd;
    /// <summary>The amount and balance texts of each panel above, set by the template.</summary>
    public readonly Dictionary<Transform, PacketTexts> panelTexts = new();
    public string? videoId;
    public bool getBonusFlg;
    public BonusType bonusType;
    public string? typeDesc;
    public int curLevel;
    public bool isMore = true;
    public string bonusScene = BonusMgr.SceneOther;

    private Sequence? closeDelay;
    private bool closed;

    private Braidly.Engine.UI.Text? shownBalance;

    protected override void Awake() => GameManager.refreshMoneyHandler += RefreshBalance;

    protected override void OnDestroy() => GameManager.refreshMoneyHandler -= RefreshBalance;

    protected override void Start() => AdMgr.Ins.ShowBanner(AdMgr.BannerId);

    /// <summary>Keeps the shown balance current when a packet is received while the page is open.</summary>
    private void RefreshBalance()
    {
        if (shownBalance != null && !IsDestroyed) shownBalance.Content = BonusPages.Dollars(BonusMgr.Ins.myMoney());
    }

    public override void OpenPage(object[] args)
    {
        base.OpenPage(args);
        BonusPages.PlaySound("openpack");
        bonusType = (BonusType)args[0];
        curLevel = BonusPages.CurrentLevel;
        foreach (var panel in Panels) BonusPages.Show(panel?.SceneObject, false);
        if (args.Length > 2 && args[2] is bool more) isMore = more;

        var panelShown = ApplyTypeSettings();
        SDKMgr.SendCustomEvent("UIOpenPacket", "hongbao", 2);

        if (panelShown != null)
        {
            panelShown.SceneObject.SetActive(true);
            var texts = panelTexts.GetValueOrDefault(panelShown);
            if (texts != null) texts.Amount.Content = BonusPages.Dollars(Math.Round(BonusPages.Number(args[1])));
            shownBalance = texts?.Balance;
            RefreshBalance();
        }

        BonusPages.Show(getBounsBtn, isMore);
        BonusPages.Show(moreBtn, !isMore);
        BonusPages.Show(closeBtn, false);
        StopSequence(closeDelay);
        closeDelay = StartSequence(OfferClose());
    }

    private IEnumerable<Transform?> Panels => new[] { freeAd, winAd, winmoreAd, newAd };

    /// <summary>The video, kind name and scene of the shown kind; returns the panel to show.</summary>
    private Transform? ApplyTypeSettings()
    {
        switch (bonusType)
        {
            case BonusType.LOGIN:
                (videoId, typeDesc, bonusScene) = (isMore ? "100011" : "100012", "Login", BonusMgr.SceneOther);
                return isMore ? winmoreAd : winAd;
            case BonusType.NEW:
                (videoId, typeDesc, bonusScene) = ("100010", "New", BonusMgr.SceneNewPlayer);
                return newAd;
            case BonusType.WIN:
                (videoId, typeDesc, bonusScene) = (isMore ? "100008" : "100009", "LevelClear", BonusMgr.SceneOther);
                SendLevelEvent(1);
                return isMore ? winmoreAd : winAd;
            case BonusType.BUBBLE:
                (videoId, typeDesc, bonusScene) = ("100014", "Bubble", BonusMgr.SceneOther);
                return freeAd;
            case BonusType.SIGN:
                (videoId, typeDesc, bonusScene) = ("100010", "Sign", BonusMgr.SceneOther);
                return freeAd;
            default:
                // The bonus rain's packet has no video; its further packet comes from the ordinary scene.
                bonusScene = BonusMgr.SceneOther;
                return winAd;
        }
    }

    /// <summary>Shows the close button two real seconds after opening, whatever else is offered.</summary>
    private IEnumerator OfferClose()
    {
        yield return new WaitRealSeconds(CloseDelaySeconds);
        BonusPages.Show(closeBtn, true);
    }

    /// <summary>Bubble, sign-in and bonus-rain packets are taken without a video.</summary>
    private bool IsFree => bonusType is BonusType.BUBBLE or BonusType.SIGN or BonusType.RAIN;

    private void SendLevelEvent(int step) =>
        SDKMgr.SendMutiParamEvent("UIRedPacket", "redPackLevel", new List<object> { curLevel, step });

    private void SendSecondOpen() =>
        SDKMgr.SendCustomEvent("UIOpenedPacket", "redPacket_" + typeDesc + "_SecondOpen_L" + curLevel, 0);

    /// <summary>Runs <paramref name="reward"/> now for the free kinds, after the page's video otherwise.</summary>
    private void AfterVideo(Action reward)
    {
        if (IsFree)
        {
            SendSecondOpen();
            reward();
            return;
        }
        // every kind that is not free got its video from ApplyTypeSettings when the page opened
        LevelFlow.Video(videoId!, () =>
        {
            if (closed) return;
            SendSecondOpen();
            reward();
        });
    }

    /// <summary>The get button: takes the pending packet; a packet with a more offer turns the page into that offer.</summary>
    public void ClickGet()
    {
        getBonusFlg = true;
        var type = bonusType;
        AfterVideo(() => BonusMgr.Ins.ReceiveRedPacket(_ =>
        {
            if (closed) return;
            if (!isMore) ClosePage();
            else OpenPage(new object[] { type, BonusPages.PendingAmount, false });
        }));
        if (type == BonusType.WIN) SendLevelEvent(0);
    }

    /// <summary>The more button: creates and takes one further packet, then closes.</summary>
    public void ClickMore()
    {
        getBonusFlg = true;
        AfterVideo(() => BonusMgr.Ins.CreateRedPacket(bonusScene, _ => BonusMgr.Ins.ReceiveRedPacket(_ =>
        {
            if (!closed) ClosePage();
        })));
    }

    public void OnClickClose() => ClosePage();

    public override void ClosePage()
    {
        if (closed) return;
        closed = true;
        base.ClosePage();
        if (bonusType == BonusType.NEW || getBonusFlg) MainUI.instance?.playGetBonusAni();
        if (bonusType == BonusType.WIN) SendLevelEvent(2);
        Util.CallFuncNow();
    }
}

/// <summary>The texts of one amount panel of the opened packet: the packet's amount and the balance.</summary>
public sealed record PacketTexts(Braidly.Engine.UI.Text Amount, Braidly.Engine.UI.Text Balance);
