using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// Everything the game registers with the engine, in one list: the templates by the resource paths the game loads
/// ("Prefab/UI/MainWnd", "UIBonus/UIOpenedPacket" …), then the stage's models and materials, the prize icons, the
/// curtain's controller and the scenes made from code. <see cref="GameStartup.Register"/> runs it after every engine reset.
/// </summary>
public static class TemplateRegistry
{
    public static IEnumerable<Template> Templates => new[]
    {
        // the main screen and its effects
        MainWindowTemplates.MainWnd, EffectTemplates.Smile, EffectTemplates.ActMoney,
        // the windows over the level and the home face
        ResultTemplates.ResultWnd, ResultTemplates.FailWnd, ResultTemplates.PauseWnd,
        InfoTemplates.SettingWnd, InfoTemplates.GuideWnd, InfoTemplates.FiveStarWnd, InfoTemplates.GiftWnd,
        CurtainTemplates.LoadMcWnd, CurtainTemplates.DialogueWnd,
        // skins, the key chest, the challenges
        SkinTemplates.SkinWnd, SkinTemplates.IconItem, ChestTemplates.ChestWnd,
        ChallengeTemplates.ChallengeWnd, ChallengeTemplates.CItem, ChallengeTemplates.CLRWnd,
        ChallengeTemplates.CLWinWnd, ChallengeTemplates.CLFailWnd,
        // the cash-out pages and their items
        PacketTemplates.OpenedPacket, PacketTemplates.RedPacket, PacketTemplates.SignView, PacketTemplates.WithDraw,
        PrizeTemplates.PrizeCenter, PrizeTemplates.ClaimRow, RainTemplates.Prepare, RainTemplates.Game,
        RainTemplates.BonusAni, RainTemplates.ClickBubbleAni,
    }.Concat(PrizeTemplates.Items);

    /// <summary>The registrations beside the templates, in the order they run.</summary>
    public static IReadOnlyList<Action> Others { get; } = new Action[]
    {
        StageTemplates.Register,          // rope sets, pin models, decorations, rope materials, stage effects, level scenes
        MoreSkinTemplates.Register,       // the later skins' pins, decorations and rope materials
        PrizeTemplates.RegisterIcons,
        CurtainTemplates.RegisterController,
        AuthoringScenes.Register,         // the authoring and editor scenes
    };

    /// <summary>Registers every template and the rest on the current engine.</summary>
    public static void Register()
    {
        foreach (var t in Templates) Resources.Register(t);
        foreach (var r in Others) r();
    }
}
