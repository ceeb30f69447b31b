using Braidly.Engine;

namespace Braidly.Game;

/// <summary>What the windows share: the main screen, the balance text and the withdraw page.</summary>
public static class WindowLinks
{
    public static MainUI Main => UiControl.HasInstance && UiControl.Instance.mainui != null && !UiControl.Instance.mainui.IsDestroyed
        ? UiControl.Instance.mainui
        : MainUI.instance;

    /// <summary>"$" and the red-packet balance (hundredths) with two decimals.</summary>
    public static string BalanceText()
    {
        double cents = GameSDK.ModuleMgr.Module<GFW_Redpack>()?.RedPackInfo.balance ?? 0;
        return "$" + (cents / 100.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Opens a cash-out page by its type name with the page opener's arguments; logged when the page is missing.</summary>
    public static void OpenPage(string pageType, params object[] args)
    {
        if (Resources.Load<Template>(UIMgr.Ins.pageResPath + pageType) == null)
        {
            Debuger.LogWarning("page " + pageType + " unavailable");
            return;
        }
        UIMgr.Ins.GetPage(pageType, UIMgr.PageParent?.Invoke())?.SendMessage("OpenPage", args);
    }
}
