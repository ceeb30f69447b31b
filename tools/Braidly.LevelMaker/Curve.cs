namespace Braidly.LevelMaker;

/// <summary>
/// The difficulty curve of the generated levels: what each new level is aimed at (its board layout, its rope count
/// and the length of its shortest win). The levels after the shipped 40 come in blocks of 25, one block for each new
/// board layout; a block is five teeth of five levels, each tooth rising from a breather (fewer ropes, a short win)
/// to its hardest level, and each tooth a little harder than the one before. The last levels mix every layout at the
/// hardest teeth. The challenges take the layouts in turn at three and four ropes.
/// </summary>
public static class Curve
{
    /// <summary>The last level of the shipped, hand-made curve; generated levels follow it.</summary>
    public const int ShippedNormal = 40, ShippedSpecial = 8;
    public const int BlockLength = 25, ToothLength = 5;
    /// <summary>Longest shortest win aimed at.</summary>
    public const int HardestWin = 6;

    public sealed record Aim(string Level, string Layout, int Ropes, int Moves);

    private static readonly int[] FirstToothRopes = { 2, 2, 3, 3, 4 };
    private static readonly int[] ToothRopes = { 3, 3, 4, 4, 4 };
    private static readonly int[] ToothRise = { 0, 1, 1, 2, 3 };

    /// <summary>The aim of normal level <paramref name="n"/> (after <see cref="ShippedNormal"/>).</summary>
    public static Aim Normal(int n)
    {
        int index = n - ShippedNormal - 1;
        var layouts = BoardLayouts.All;
        int newLayouts = layouts.Count - 1;
        int block = index / BlockLength;
        int tooth = index % BlockLength / ToothLength, at = index % ToothLength;
        string layout;
        if (block < newLayouts) layout = layouts[1 + block].Name;
        else
        {
            // past the last new layout: every layout in turn, at the hardest teeth
            layout = layouts[index % layouts.Count].Name;
            tooth = 2 + index / ToothLength % 3;
        }
        int ropes = block == 0 && tooth == 0 ? FirstToothRopes[at] : tooth == 0 ? FirstToothRopes[at] + (at < 2 ? 1 : 0) : ToothRopes[at];
        int moves = Math.Min(HardestWin, 1 + tooth / 2 + Math.Min(block, newLayouts) / 3 + ToothRise[at]);
        if (ropes == 2) moves = Math.Min(moves, 2);
        if (ropes == 3) moves = Math.Min(moves, 4);
        return new Aim("level" + n, layout, ropes, moves);
    }

    /// <summary>The aim of challenge <paramref name="l"/> (after <see cref="ShippedSpecial"/>): the new layouts in turn, three or four ropes.</summary>
    public static Aim Special(int l)
    {
        int index = l - ShippedSpecial - 1;
        var layouts = BoardLayouts.All;
        string layout = layouts[1 + index % (layouts.Count - 1)].Name;
        int ropes = index % 3 == 0 ? 3 : 4;
        int moves = ropes == 3 ? 3 : Math.Min(HardestWin, 3 + index % 3);
        return new Aim("special" + l, layout, ropes, moves);
    }

    /// <summary>Every aim from the first generated level to normal level <paramref name="normal"/> and challenge <paramref name="special"/>.</summary>
    public static List<Aim> Aims(int normal, int special) =>
        Enumerable.Range(ShippedNormal + 1, Math.Max(0, normal - ShippedNormal)).Select(Normal)
            .Concat(Enumerable.Range(ShippedSpecial + 1, Math.Max(0, special - ShippedSpecial)).Select(Special)).ToList();
}
