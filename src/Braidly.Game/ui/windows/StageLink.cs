using System.Reflection;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// Writes the budget and running flag of the level's stage by member name ("currStep", "currTime", "gaming"), so the
/// revive works with whichever stage the level scene carries. A missing stage or member is logged and skipped.
/// </summary>
public static class StageLink
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Set(string member, object value)
    {
        var stage = GameControl.Instance.currGameStage;
        if (stage == null || stage.IsDestroyed)
        {
            Debuger.LogWarning("no stage for " + member);
            return;
        }
        var type = stage.GetType();
        if (type.GetField(member, Members) is { } f) f.SetValue(stage, Convert(value, f.FieldType));
        else if (type.GetProperty(member, Members) is { } p && p.CanWrite) p.SetValue(stage, Convert(value, p.PropertyType));
        else Debuger.LogWarning($"{type.Name} has no {member}");
    }

    private static object Convert(object value, Type to) =>
        to.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
}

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
