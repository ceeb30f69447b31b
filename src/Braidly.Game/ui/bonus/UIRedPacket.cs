/*
 * Runs one unopened packet from display to opening or refusal. OpenPage picks the video, event
 * label and bonus scene from the bonus type, and the later handlers rely on those fields.
 * ClickOpenPacket goes through CreateAndReceive, which closes this page before the opened-packet
 * page appears, while OnClickClose counts a refusal and can lead to an interstitial. Both ways out
 * share the closed flag, so the page closes once.
 */
using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The unopened red packet of a login, win or new-player reward, with what is still missing to 30.00; opening it
/// (after a video, except for a new player) receives the packet and shows it on the opened-packet page.
/// </summary>
public class UIRedPacket : IPage
{
    /// <summary>
    /// Uses the same unit as myMoney, which is subtracted from it: a balance of 1200 leaves 1800 to
    /// format.
    /// </summary>
    public const double CashOutTarget = 3000;

    public SceneObject? closeBtn;
    public SceneObject? loginTip, winTip, newTip;
    public Text? banlanceText;
    /// <summary>Set by <see cref="OpenPage"/> for the win, new-player and login packets.</summary>
    public string videoId = "", typeDesc = "", bonusScene = BonusMgr.SceneOther;
    public int curLevel;
    public BonusType bonusType;
    public bool clickedOpen;

    private bool closed;

    /// <summary>
    /// Needs a BonusType as args[0]; the cast throws on another type.
    /// </summary>
    public override void OpenPage(object[] args)
    {
        base.OpenPage(args);
        clickedOpen = false;
        bonusType = (BonusType)args[0];
        curLevel = BonusPages.CurrentLevel;
        switch (bonusType)
        {
            case BonusType.WIN:
                (videoId, typeDesc, bonusScene) = ("100008", "LevelClear", BonusMgr.SceneOther);
                SDKMgr.SendMutiParamEvent("UIRedPacket", "redPackLevel", new List<object> { curLevel, 0 });
                break;
            case BonusType.NEW:
                (videoId, typeDesc, bonusScene) = ("100011", "new", BonusMgr.SceneNewPlayer);
                break;
            case BonusType.LOGIN:
                (videoId, typeDesc, bonusScene) = ("100011", "login", "3");
                break;
        }
        BonusPages.Show(loginTip, bonusType == BonusType.LOGIN);
        BonusPages.Show(winTip, bonusType == BonusType.WIN);
        BonusPages.Show(newTip, bonusType == BonusType.NEW);
        if (banlanceText != null) banlanceText.Content = BonusPages.Money(CashOutTarget - BonusMgr.Ins.myMoney());
        SDKMgr.SendCustomEvent("UIRedPacket", "hongbao", 1);
        SDKMgr.SendCustomEvent("UIRedPacket", "redPacket" + typeDesc + "_Show_L" + curLevel, 0);
        // Hidden before the sequence starts, so the player can't refuse until OfferClose has
        // waited out the delay.
        BonusPages.Show(closeBtn, false);
        StartSequence(OfferClose());
        BonusPages.PlaySound("openpack");
    }

    private IEnumerator OfferClose()
    {
        yield return new WaitRealSeconds(UIOpenedPacket.CloseDelaySeconds);
        BonusPages.Show(closeBtn, true);
    }

    public void ClickOpenPacket()
    {
        if (clickedOpen) return;
        // Set before the video is requested, so a second tap can't start another video or create
        // another packet.
        clickedOpen = true;
        if (bonusType == BonusType.NEW)
        {
            CreateAndReceive(amount => UIMgr.Ins.OpenPage<UIOpenedPacket>(bonusType, amount));
            return;
        }
        AdMgr.Ins.ShowVideoAd(videoId, () =>
        {
            SDKMgr.SendCustomEvent("UIRedPacket", "redPacket" + typeDesc + "FirstOpen_L" + curLevel, 0);
            CreateAndReceive(amount =>
            {
                // The extra false argument goes only to a win packet on a level without double
                // bonus; other packets use the two-argument call.
                bool single = bonusType == BonusType.WIN && !SwMgr.Ins.IsDoubleBonus(BonusPages.CurrentLevel);
                if (single) UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.WIN, amount, false);
                else UIMgr.Ins.OpenPage<UIOpenedPacket>(bonusType, amount);
            });
        });
    }

    /// <summary>
    /// Receiving waits for the creation callback, and the page stays open until the amount arrives,
    /// since open needs it.
    /// </summary>
    private void CreateAndReceive(Action<double> open) =>
        BonusMgr.Ins.CreateRedPacket(bonusScene, _ => BonusMgr.Ins.ReceiveRedPacket(amount =>
        {
            Close();
            open(amount);
        }));

    private void Close()
    {
        if (closed) return;
        closed = true;
        base.ClosePage();
    }

    public void OnClickClose()
    {
        // Checked here as well as in Close, otherwise a repeated click would count another refusal
        // and send the events again.
        if (closed) return;
        Close();
        SDKMgr.SendCustomEvent("UIRedPacket", "redPacket_" + typeDesc + "_FirstClose_L" + curLevel, 0);
        if (bonusType == BonusType.WIN)
        {
            MainUI.instance?.showResultWinUI();
            SDKMgr.SendMutiParamEvent("UIRedPacket", "redPackLevel", new List<object> { curLevel, 2 });
        }
        var sw = SwMgr.Ins;
        sw.refusePacketTimes += 1;
        // Strictly greater: with closePacketTimes at 2, the third refusal shows the ad and
        // counting restarts from 0.
        if (sw.refusePacketTimes > sw.closePacketTimes)
        {
            AdMgr.Ins.ShowInterstitialAd("400005");
            sw.refusePacketTimes = 0;
        }
        SDKMgr.SendCustomEvent("UIRedPacket", "hongbao", 3);
    }
}
