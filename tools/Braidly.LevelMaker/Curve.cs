using Braidly.Game;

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
    public static Aim Normal(int n) => NormalAt(n - ShippedNormal - 1, "level" + n);

    private static Aim NormalAt(int index, string level)
    {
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
        return new Aim(level, layout, ropes, moves);
    }

    /// <summary>The aim of challenge <paramref name="l"/> (after <see cref="ShippedSpecial"/>): the new layouts in turn, three or four ropes.</summary>
    public static Aim Special(int l) => SpecialAt(l - ShippedSpecial - 1, "special" + l);

    private static Aim SpecialAt(int index, string level)
    {
        var layouts = BoardLayouts.All;
        string layout = layouts[1 + index % (layouts.Count - 1)].Name;
        int ropes = index % 3 == 0 ? 3 : 4;
        int moves = ropes == 3 ? 3 : Math.Min(HardestWin, 3 + index % 3);
        return new Aim(level, layout, ropes, moves);
    }

    /// <summary>Every aim from the first generated level to normal level <paramref name="normal"/> and challenge <paramref name="special"/>.</summary>
    public static List<Aim> Aims(int normal, int special) =>
        Enumerable.Range(ShippedNormal + 1, Math.Max(0, normal - ShippedNormal)).Select(Normal)
            .Concat(Enumerable.Range(ShippedSpecial + 1, Math.Max(0, special - ShippedSpecial)).Select(Special)).ToList();

    /// <summary>
    /// The aims of the levels the table lacks, as it stands now (after <c>arrange</c> has renumbered it): each new
    /// layout's block is filled up to <see cref="BlockLength"/> levels with the aims of the places after the levels it
    /// has, then the mixed levels follow, up to <paramref name="normal"/> levels and <paramref name="special"/>
    /// challenges in all. Each aim is drawn <paramref name="draws"/> times, so that <c>arrange</c> can pick among the
    /// solved ones; the new levels are numbered on from the table's last.
    /// </summary>
    public static List<Aim> Missing(IReadOnlyList<LevelDescription> described, int normal, int special, int draws = 1)
    {
        var generated = described.Where(d => !d.IsSpecial && d.Number > ShippedNormal).ToList();
        var layouts = BoardLayouts.All;
        var places = new List<int>();
        for (int block = 0; block < layouts.Count - 1; block++)
        {
            int has = generated.Count(d => d.LayoutName == layouts[1 + block].Name);
            for (int at = has; at < BlockLength; at++) places.Add(block * BlockLength + at);
        }
        int needed = Math.Max(0, normal - ShippedNormal - generated.Count);
        for (int index = (layouts.Count - 1) * BlockLength; places.Count < needed; index++) places.Add(index);
        int nextNormal = described.Where(d => !d.IsSpecial).Select(d => d.Number).DefaultIfEmpty(ShippedNormal).Max() + 1;
        var aims = places.Take(needed).SelectMany(p => Enumerable.Repeat(p, draws)).Select(p => NormalAt(p, "level" + nextNormal++)).ToList();
        int specials = described.Count(d => d.IsSpecial && d.Number > ShippedSpecial);
        int nextSpecial = described.Where(d => d.IsSpecial).Select(d => d.Number).DefaultIfEmpty(ShippedSpecial).Max() + 1;
        for (int index = specials; index < special - ShippedSpecial; index++)
            for (int k = 0; k < draws; k++) aims.Add(SpecialAt(index, "special" + nextSpecial++));
        return aims;
    }
}
