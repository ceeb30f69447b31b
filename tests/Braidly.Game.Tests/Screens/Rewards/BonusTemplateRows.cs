/*
 * Lists the reward templates by resource path, each with the child paths that belong to it. Rows
 * is an iterator, so the entries are built while the caller walks through them, and numbered
 * children are generated from ranges. The paths are plain texts, so their spelling and numbering
 * must agree exactly with the names used for look-up.
 */
namespace Braidly.Game.Tests.Screens.Rewards;

/// <summary>The cash-out pages, their effects, the prize items and the claim row.</summary>
public sealed class BonusTemplateRows : ITemplateRows
{
    public IEnumerable<(string Path, string[] Children)> Rows
    {
        get
        {
            // Builds the two paths every packet panel shares. The amount's name is passed in
            // because newAd calls it "num" while the other three use "nums".
            string[] panel(string p, string amount) => new[] { $"packet/{p}/{amount}", $"packet/{p}/balanceRow/banlance" };
            yield return ("UIBonus/UIOpenedPacket", new[] { "closeBtn", "getBounsBtn", "moreBtn" }
                .Concat(panel("freeAd", "nums")).Concat(panel("winAd", "nums")).Concat(panel("winmoreAd", "nums")).Concat(panel("newAd", "num")).ToArray());
            yield return ("UIBonus/UIRedPacket", new[] { "closeBtn", "packet/loginTip", "packet/winTip", "packet/newTip", "banlanceText", "openBtn" });
            // Day cards are numbered from 1 up to CardDays, and each adds two paths, signed and
            // kuang.
            yield return ("UIBonus/UISignView", Enumerable.Range(1, UISignView.CardDays)
                .SelectMany(d => new[] { $"panel/Container/day{d}/signed", $"panel/Container/day{d}/kuang" })
                .Concat(new[] { "panel/GetAwardBtn", "panel/UnGetAwardBtn", "panel/closeBtn" }).ToArray());
            yield return ("UIBonus/UIWithDraw", new[] { "withdrawPanel/amountLbl", "withdrawPanel/withdrawBtn", "withdrawPanel/helpBtn", "helpPanel/closeHelpBtn", "tip" });
            // Wheel slots count from 0 to 7, but bubbles from 1 to 5, so the two ranges start
            // differently.
            yield return ("UIBonus/UIPrizeCenter", Enumerable.Range(0, 8).Select(i => $"wheelHolder/rotateBan/slot{i}")
                .Concat(Enumerable.Range(1, 5).Select(i => $"bubbleContent/bubble{i}/Icon"))
                .Concat(new[]
                {
                    "wheelHolder/pointer", "helpWnd/panel/helpText", "TurnableNumText", "freeBtn", "videoBtn", "unGetBtn", "tip/timeTip",
                    "getPrizeWnd/bg/Icon", "getPrizeWnd/bg/name", "getPrizeWnd/desc", "getPrizeWnd/claimBtn", "claimList/claimContent",
                    "claimWnd/bg/Icon", "claimWnd/bg/name", "claimWnd/bg/name2", "bubbleTip", "quitWnd", "closeBtn", "helpBtn",
                }).ToArray());
            yield return ("UIBonus/UIBRainPrepare", new[] { "prepareTip", "timer" });
            yield return ("UIBonus/UIBRainGame", new[] { "Container", "bonusItem/bg", "bonusItem/button", "bonusItem/bonusAni" });
            // An empty array stands for a template with no child paths to list.
            yield return ("UIBonus/bonusAni", Array.Empty<string>());
            yield return ("Prefab/UI/clickbubbleAni", Array.Empty<string>());
            yield return ("Prefab/PrizeCenterItem/clainPrizePrefab", new[] { "Icon", "Name", "Nums", "bar/Progress" });
            // Adds one row per prize id, so a new id in PrizeTemplates.ItemIds gets its row
            // without a change here.
            foreach (int id in PrizeTemplates.ItemIds) yield return ($"Prefab/PrizeCenterItem/{id}", new[] { "icon" });
        }
    }
}
