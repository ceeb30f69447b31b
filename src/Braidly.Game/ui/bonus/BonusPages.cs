using System.Globalization;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Small helpers shared by the cash-out pages: money texts, the pending packet and the parked action.</summary>
public static class BonusPages
{
    /// <summary>Hundredths shown in whole units with two decimals ("0.00").</summary>
    public static string Money(double cents) => (cents / 100).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>"$" followed by <see cref="Money"/>.</summary>
    public static string Dollars(double cents) => "$" + Money(cents);

    /// <summary>Amount of the packet created last and not yet received; 0 when none is pending.</summary>
    public static double PendingAmount => BonusMgr.Ins.redPackInfo?.amount ?? 0;

    /// <summary>Forgets the parked deferred action, so closing the next packet page opens nothing.</summary>
    public static void DropDeferred() => EventMgr.Ins.RemoveAllListener(CustomEvent.CallFuncNow);

    public static int CurrentLevel => DataControl.Instance.playerVo?.currLevel ?? 1;

    public static double Number(object? value) => value == null ? 0 : Convert.ToDouble(value, CultureInfo.InvariantCulture);

    public static void PlaySound(string name)
    {
        var game = GameControl.Instance;
        if (game.m_effect != null) game.playSoundEffect(name);
    }

    public static void Show(SceneObject? o, bool shown)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(shown);
    }
}
