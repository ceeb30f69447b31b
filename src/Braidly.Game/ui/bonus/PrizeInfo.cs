using Braidly.Engine.Localization;

namespace Braidly.Game;

/// <summary>One row of the prize center's list: a wheel slot with its item.</summary>
public class PrizeInfo
{
    public int itemId;
    public string name = "";
    public int turnableIndex;
    /// <summary>9.99 for goods, 0 for the lucky rows.</summary>
    public float total;
    /// <summary>Position in the claim list, 1 to 5 for goods, 0 for the lucky rows.</summary>
    public int index;
    /// <summary>0 for the odd-month set, 1 for the even-month set.</summary>
    public int group;

    /// <summary>The localisation key of the item's name as a player reads it.</summary>
    public string NameKey => "prize." + itemId;

    /// <summary>The name in the present language; <see cref="name"/> where the table has none.</summary>
    public string DisplayName => Localizer.Has(NameKey) ? Localizer.Get(NameKey) : name;

    public const int CashId = 0, CoinsId = 1, PuzzleId = 7;
    public const float GoodsTotal = 9.99f;

    private static readonly (int id, string name, int index)[] Odd =
    {
        (7, "Lucky Puzzle", 0), (3, "Louis Vuitton DAUPHINE", 2), (4, "Alienware Area-51m", 3), (1, "Lucky Coins", 0),
        (6, "Samsung Galaxy Z Fold2 5G", 5), (5, "Cartier-LOVE Baracelet", 4), (0, "Lucky Cash", 0), (2, "iPhone 12 pro", 1),
    };

    private static readonly (int id, string name, int index)[] Even =
    {
        (7, "Lucky Puzzle", 0), (13, "huawei mate 40 pro", 2), (14, "Longines Watch", 3), (1, "Lucky Coins", 0),
        (16, "SK-II Facial Essence", 5), (15, "sony A7R4", 4), (0, "Lucky Cash", 0), (12, "Samsung Note 20 Ultra", 1),
    };

    /// <summary>The eight rows of <paramref name="month"/> (1 to 12) in wheel order.</summary>
    public static List<PrizeInfo> ForMonth(int month)
    {
        int group = month % 2 == 1 ? 0 : 1;
        return (group == 0 ? Odd : Even).Select(r => new PrizeInfo
        {
            itemId = r.id,
            name = r.name,
            index = r.index,
            total = r.index == 0 ? 0 : GoodsTotal,
            group = group,
        }).ToList();
    }
}
