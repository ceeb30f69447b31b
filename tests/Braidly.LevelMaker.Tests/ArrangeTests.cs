using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

public class ArrangeTests
{
    /// <summary>Dealt into teeth, levels sorted easiest first rise within every tooth, and every tooth starts below the peak before it.</summary>
    [Theory]
    [InlineData(25)]
    [InlineData(23)]
    [InlineData(10)]
    [InlineData(7)]
    public void DealtLevelsRiseInTeeth_EachStartingBelowThePeakBeforeIt(int count)
    {
        var sorted = Enumerable.Range(0, count).ToList();
        var order = Arrange.Deal(sorted);
        Assert.Equal(sorted, order.Order());
        var teeth = new List<List<int>>();
        for (int i = 0; i < order.Count; i++)
            if (i == 0 || order[i] < order[i - 1]) teeth.Add(new List<int> { order[i] });
            else teeth[^1].Add(order[i]);
        Assert.Equal((count + 4) / 5, teeth.Count);
        Assert.All(teeth, t => Assert.InRange(t.Count, 1, Curve.ToothLength));
        for (int t = 1; t < teeth.Count; t++) Assert.True(teeth[t][^1] > teeth[t - 1][^1], "a tooth peaks no higher than the one before");
    }
}
