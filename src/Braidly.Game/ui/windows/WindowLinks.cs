using Braidly.Engine;

namespace Braidly.Game;

/// <summary>What the windows share: the main screen, the balance text and the withdraw page.</summary>
public static class WindowLinks
{
    public static MainUI? Main => UiControl.HasInstance && UiControl.Instance.mainui != null && !UiControl.Instance.mainui.IsDestroyed
        ? UiControl.Instance.mainui
        : MainUI.instance;

    /// <summary>"$" and the red-packet balance (hundredths) with two decimals.</summary>
    public static string BalanceText()
    {
        double cents = GameSDK.ModuleMgr.Module<GFW_Redpack>()?.RedPackInfo.balance ?? 0;
        return "$" + (cents / 100.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the cash-out page <typeparamref name="T"/> with the page opener's arguments; logged when the page is missing.</summary>
    public static void OpenPage<T>(params object[] args) where T : IPage
    {
        if (Resources.Load<Template>(UIMgr.Ins.pageResPath + typeof(T).Name) == null)
        {
            Debuger.LogWarning("page " + typeof(T).Name + " unavailable");
            return;
        }
        UIMgr.Ins.OpenPage<T>(args);
    }
}
