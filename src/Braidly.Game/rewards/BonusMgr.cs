using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The reward layer's counters and flags, kept in the stored preferences.</summary>
public sealed class BonusMgr
{
    private static BonusMgr ins;
    public static BonusMgr Ins => ins ??= new BonusMgr();

    /// <summary>Whether the first-level guide was shown (0 or below: never).</summary>
    public int IsGuide
    {
        get => Preferences.GetInt("isGuide", 0);
        set => Preferences.SetInt("isGuide", value);
    }
}
