using System.Runtime.CompilerServices;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Registers the cash-out pages, their effects, the prize items, the claim row and the prize icons by their resource paths.</summary>
public static class BonusTemplates
{
    public static IEnumerable<Template> All => new[]
    {
        PacketTemplates.OpenedPacket, PacketTemplates.RedPacket, PacketTemplates.SignView, PacketTemplates.WithDraw,
        PrizeTemplates.PrizeCenter, PrizeTemplates.ClaimRow, RainTemplates.Prepare, RainTemplates.Game,
        RainTemplates.BonusAni, RainTemplates.ClickBubbleAni,
    }.Concat(PrizeTemplates.Items);

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void AddToStartup() => GameStartup.AddRegistration(Register);
#pragma warning restore CA2255

    public static void Register()
    {
        foreach (var t in All) Resources.Register(t);
        PrizeTemplates.RegisterIcons();
    }
}
