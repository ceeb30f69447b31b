/*
 * Shows the balance and hides a visible banner while the page is open. OpenPage records whether a
 * banner was showing and whether the page was opened for a bonus; ClosePage reads both to restore
 * the banner and run the pending call. The withdraw button only starts a timed tip, and the help
 * handlers swap two panels.
 */
using System.Collections;
using System.Globalization;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The withdrawal page: the balance, a withdraw button that only shows a tip, and a help panel.</summary>
public class UIWithDraw : IPage
{
    public const float TipSeconds = 2f;

    public Text? amountLbl;
    public SceneObject? helpPanel;
    public SceneObject? withdrawPanel;
    public SceneObject? tip;
    public bool needResumeBanner;
    public bool isBonus;

    private bool closed;

    public override void OpenPage(object[] args)
    {
        base.OpenPage(args);
        // The argument is optional; without a leading bool, isBonus keeps its value.
        if (args.Length > 0 && args[0] is bool bonus) isBonus = bonus;
        // Read before hiding, so closing brings back only a banner that was showing.
        needResumeBanner = AdMgr.Ins.IsBannerShowed;
        // The banner would cover the page's buttons; it comes back when the page closes.
        if (needResumeBanner) AdMgr.Ins.HideBanner(AdMgr.BannerId);
        double balance = BonusMgr.Ins.myMoney();
        if (amountLbl != null) amountLbl.Content = BonusPages.Money(balance);
        SDKMgr.SendCustomEvent("UIMain", "cashoutBtn_L" + SDKMgr.Ins.CurLevel + "_M" + balance.ToString(CultureInfo.InvariantCulture), 0);
    }

    public void OnClickWithdraw()
    {
        BonusPages.Show(tip, true);
        StartSequence(HideTip());
    }

    private IEnumerator HideTip()
    {
        yield return new WaitSeconds(TipSeconds);
        BonusPages.Show(tip, false);
    }

    public void OnClickHelp()
    {
        BonusPages.Show(withdrawPanel, false);
        BonusPages.Show(helpPanel, true);
    }

    public void OnClickCloseHelp()
    {
        BonusPages.Show(helpPanel, false);
        BonusPages.Show(withdrawPanel, true);
    }

    public void OnClickClose() => ClosePage();

    public override void ClosePage()
    {
        // A repeated close would otherwise show the banner and run CallFuncNow again.
        if (closed) return;
        closed = true;
        base.ClosePage();
        if (needResumeBanner) AdMgr.Ins.ShowBanner(AdMgr.BannerId);
        if (isBonus) Util.CallFuncNow();
    }
}
