using System.Runtime.CompilerServices;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// Registers the result, fail, pause, settings, guide, rating, gift, curtain and dialogue templates, the curtain's
/// animator controller, and the curtain over level scene changes.
/// </summary>
public static class WindowTemplates
{
    public static IReadOnlyList<Template> All { get; } = new[]
    {
        ResultTemplates.ResultWnd, ResultTemplates.FailWnd, ResultTemplates.PauseWnd,
        InfoTemplates.SettingWnd, InfoTemplates.GuideWnd, InfoTemplates.FiveStarWnd, InfoTemplates.GiftWnd,
        CurtainTemplates.LoadMcWnd, CurtainTemplates.DialogueWnd,
    };

    // The game assembly registers its windows with the start-up as soon as it loads, before any registration runs.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void AddToStartup() => GameStartup.AddRegistration(Register);
#pragma warning restore CA2255

    /// <summary>Registers the templates and the curtain's controller on the current engine.</summary>
    public static void Register()
    {
        foreach (var t in All) Resources.Register(t);
        Resources.Register(LoadMcUI.ControllerPath, LoadMcUI.BuildController());
        SceneManager.SceneLoaded += LoadMcUI.CoverSceneChange;
    }
}
