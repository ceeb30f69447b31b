using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

/// <summary>The aims of the generated levels: saw-teeth of rope counts and shortest wins, a new board layout every block.</summary>
public class CurveTests
{
    private static readonly List<Curve.Aim> Normal = Curve.Aims(200, 8);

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
            var peaks = block.Chunk(Curve.ToothLength).Select(tooth => tooth.Max(a => a.Moves)).ToList();
            for (int i = 1; i < peaks.Count; i++) Assert.True(peaks[i] >= peaks[i - 1], $"a tooth of the block from {block[0].Level} peaks lower than the one before");
        }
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
        Assert.Equal(newLayouts.ToHashSet(), specials.Select(a => a.Layout).ToHashSet());
    }
}
