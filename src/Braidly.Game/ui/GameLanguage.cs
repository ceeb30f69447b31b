using Braidly.Engine;
using Braidly.Engine.Localization;

namespace Braidly.Game;

/// <summary>The player's language: chosen in the settings window, kept in the preference "language", set at start-up.</summary>
public static class GameLanguage
{
    public const string PreferenceKey = "language";
    public const string Chinese = "ChineseSimplified";

    /// <summary>The stored language, "English" when none is stored or the stored one has no table.</summary>
    public static void ApplyStored()
    {
        string stored = Preferences.GetString(PreferenceKey, Localizer.DefaultLanguage);
        if (!Localizer.SetLanguage(stored)) Localizer.SetLanguage(Localizer.DefaultLanguage);
    }

    /// <summary>Switches every open screen to <paramref name="language"/> and stores it.</summary>
    public static void Choose(string language)
    {
        if (!Localizer.SetLanguage(language)) return;
        Preferences.SetString(PreferenceKey, language);
    }

    /// <summary>Shows the platform toast with the text of <paramref name="key"/> in the present language.</summary>
    public static void Toast(string key) => SDKMgr.ShowToast(Localizer.Get(key));
}
