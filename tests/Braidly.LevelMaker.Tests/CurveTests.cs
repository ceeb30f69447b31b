/*
 * Checks the plan of rope counts, win lengths and layouts that Curve sets for generated levels,
 * without generating any. The first tests cut one shared list of normal aims into teeth and blocks
 * by the lengths Curve declares, so they depend on the aims coming in level order. The last builds
 * a table with short blocks and checks that Curve.Missing fills the gaps first, then adds mixed
 * levels, then specials.
 */
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

/// <summary>The aims of the generated levels: saw-teeth of rope counts and shortest wins, a new board layout every block.</summary>
public class CurveTests
{
    private static readonly List<Curve.Aim> Normal = Curve.Aims(200, 8);

    /// <summary>
    /// Ropes outweigh moves: 3 ropes with a win of 5 moves weigh 35, still below 4 ropes with a win
    /// of 1 move at 41.
    /// </summary>
    private static int Weight(Curve.Aim a) => a.Ropes * 10 + a.Moves;

    [Fact]
    public void EveryToothRisesFromABreatherToItsHardestLevel_AndTheNextToothStartsBelowThatPeak()
    {
        Assert.Equal(160, Normal.Count);
        var teeth = Normal.Chunk(Curve.ToothLength).ToList();
        for (int t = 0; t < teeth.Count; t++)
        {
            var tooth = teeth[t];
            for (int i = 1; i < tooth.Length; i++)
            {
                Assert.True(tooth[i].Ropes >= tooth[i - 1].Ropes, $"{tooth[i].Level} has fewer ropes than the level before it in its tooth");
                Assert.True(Weight(tooth[i]) >= Weight(tooth[i - 1]), $"{tooth[i].Level} is easier than the level before it in its tooth");
            }
            // The checks above allow equal neighbours, so a flat tooth would pass them; this one
            // demands a real rise from first to last.
            Assert.True(Weight(tooth[^1]) > Weight(tooth[0]), $"the tooth from {tooth[0].Level} does not rise");
            if (t > 0) Assert.True(Weight(tooth[0]) < Weight(teeth[t - 1][^1]), $"{tooth[0].Level} is no breather after {teeth[t - 1][^1].Level}");
        }
    }

    [Fact]
    public void TheTeethGrowHarderThroughEachBlock_AndTheHardestLevelsComeLast()
    {
        var blocks = Normal.Chunk(Curve.BlockLength).ToList();
        foreach (var block in blocks)
        {
            // Peaks here are the longest wins alone, without the ropes, and neighbouring teeth may
            // peak equally.
            var peaks = block.Chunk(Curve.ToothLength).Select(tooth => tooth.Max(a => a.Moves)).ToList();
            for (int i = 1; i < peaks.Count; i++) Assert.True(peaks[i] >= peaks[i - 1], $"a tooth of the block from {block[0].Level} peaks lower than the one before");
        }
        // Averages, because the last block is shorter: 160 aims make six blocks of 25 and one of
        // 10.
        Assert.True(blocks[^1].Average(a => a.Moves) > blocks[0].Average(a => a.Moves));
        Assert.All(Normal, a => Assert.InRange(a.Moves, 1, Curve.HardestWin));
        Assert.All(Normal, a => Assert.InRange(a.Ropes, 2, 4));
    }

    [Fact]
    public void EachNewBoardLayoutGetsABlockOfItsOwn_StartingWithTheEasiestLevelsOfTheBlock()
    {
        var newLayouts = BoardLayouts.All.Skip(1).Select(l => l.Name).ToList();
        Assert.True(newLayouts.Count >= 6);
        for (int b = 0; b < newLayouts.Count; b++)
        {
            var block = Normal.Skip(b * Curve.BlockLength).Take(Curve.BlockLength).ToList();
            Assert.All(block, a => Assert.Equal(newLayouts[b], a.Layout));
            Assert.True(block[0].Moves <= 2 && block[0].Ropes <= 3, $"{block[0].Level} opens the {newLayouts[b]} layout with a hard level");
        }
        var specials = Curve.Aims(40, 20);
        Assert.Equal(Enumerable.Range(9, 12).Select(l => "special" + l), specials.Select(a => a.Level));
        // Compared as sets: the twelve specials must use each new layout at least once and no
        // other, in whatever order.
        Assert.Equal(newLayouts.ToHashSet(), specials.Select(a => a.Layout).ToHashSet());
    }

    /// <summary>
    /// After the table was arranged (its generated levels renumbered into blocks of fewer than 25), the new aims fill
    /// each layout's block where it stands short, then the mixed levels, numbered on from the table's last level; each
    /// aim drawn as often as asked.
    /// </summary>
    [Fact]
    public void TheNewAimsFillWhatTheTableAsItStandsLacks_NumberedOnFromItsLastLevel()
    {
        var layouts = BoardLayouts.All.Skip(1).Select(l => l.Name).ToList();
        // Against blocks of 25 these counts lack 6, 0, 5, 0, 0 and 7 levels, 18 places in all.
        int[] has = { 19, 25, 20, 25, 25, 18 };
        var described = new List<Braidly.Game.LevelDescription>();
        int n = Curve.ShippedNormal;
        for (int b = 0; b < layouts.Count; b++)
            for (int k = 0; k < has[b]; k++) described.Add(new() { Name = "level" + ++n, Ropes = 3, Layout = layouts[b] });
        // With special9 present and 12 as the last special, three places are open; two draws of
        // each give special10 to special15.
        described.Add(new() { Name = "special9", Ropes = 3, Layout = layouts[0] });

        var aims = Curve.Missing(described, 200, 12, draws: 2);

        var normal = aims.Where(a => a.Level.StartsWith("level", StringComparison.Ordinal)).ToList();
        Assert.Equal(2 * (200 - n), normal.Count);
        // Each draw takes a number of its own, so the names run on past level200 although only the
        // places up to 200 are filled.
        Assert.Equal(Enumerable.Range(n + 1, normal.Count).Select(k => "level" + k), normal.Select(a => a.Level));
        // the row block's last six places, twice each, then the rows block's five, the slant block's seven, then mixed
        Assert.Equal(Enumerable.Range(0, 6).SelectMany(at => Enumerable.Repeat(Curve.Normal(Curve.ShippedNormal + 1 + 19 + at) with { Level = "" }, 2)),
            normal.Take(12).Select(a => a with { Level = "" }));
        // GroupBy keeps the order of first appearance, so this checks the order of the blocks as
        // well as their doubled gaps: 6, 5 and 7 places become 12, 10 and 14 aims.
        Assert.Equal(new[] { (layouts[0], 12), (layouts[2], 10), (layouts[5], 14) },
            normal.Take(36).GroupBy(a => a.Layout).Select(g => (g.Key, g.Count())));
        Assert.Equal(2 * (200 - n - 18), normal.Skip(36).Count());
        Assert.Equal(Enumerable.Range(10, 6).Select(k => "special" + k), aims.Skip(normal.Count).Select(a => a.Level));
        // The two draws of a place differ in name only, so the name is blanked before the records
        // are compared by value.
        Assert.All(aims.Skip(normal.Count).Chunk(2), pair => Assert.Equal(pair[0] with { Level = "" }, pair[1] with { Level = "" }));
    }
}
