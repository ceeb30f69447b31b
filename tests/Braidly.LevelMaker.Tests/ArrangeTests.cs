using Braidly.LevelMaker;
using static Braidly.LevelMaker.Arrange;

namespace Braidly.LevelMaker.Tests;

public class ArrangeTests
{
    private sealed record Level(int Id, Difficulty At);

    private static List<Level> Levels(string text) =>
        text.Split(' ').Select((d, i) => new Level(i, new Difficulty(d[0] - '0', d[2] - '0'))).ToList();

    /// <summary>
    /// Laid into teeth, every level is in one tooth or left out, and no more are left than levels alike allow; every
    /// tooth climbs for two to five levels (each level harder than the one before, with no fewer ropes and no shorter
    /// win), and the teeth come easiest peak first.
    /// </summary>
    [Theory]
    [InlineData("3r1 3r2 4r1 4r3 2r1 3r1 3r2 4r2 4r4 2r1", 0)] // a block of the table as it was: wins jumping as ropes rise
    [InlineData("3r1 3r1 3r1 3r1 3r1 3r1 4r2", 5)] // alike but for one: a single tooth of two
    [InlineData("3r1 3r1 3r1 3r2 3r2 4r2 4r3", 1)] // alike levels go to teeth of their own
    [InlineData("2r1 2r2 3r1 3r2 3r3 3r4 4r1 4r2 4r3 4r4 4r5 3r2 3r3 4r3 4r4 2r1 3r1 4r5 4r6 3r4 3r2 4r2 4r3 4r4 4r5 3r3", 3)]
    [InlineData("4r6 4r5 4r4 3r4 3r3 2r2", 1)] // one falling run: a climbing tooth once sorted, five long at most
    public void TeethClimbForTwoToFiveLevels_EasiestPeakFirst_AndNoLevelIsLost(string block, int mostLeft)
    {
        var levels = Levels(block);
        var (teeth, left) = Teeth(levels, l => l.At);
        Assert.Equal(levels.Select(l => l.Id).Order(), teeth.SelectMany(t => t).Concat(left).Select(l => l.Id).Order());
        foreach (var tooth in teeth)
        {
            Assert.InRange(tooth.Count, 2, Curve.ToothLength);
            for (int i = 1; i < tooth.Count; i++)
                Assert.True(tooth[i].At.AtLeast(tooth[i - 1].At) && tooth[i].At != tooth[i - 1].At, $"{tooth[i].At} after {tooth[i - 1].At}");
        }
        for (int t = 1; t < teeth.Count; t++) Assert.True(teeth[t][^1].At.CompareTo(teeth[t - 1][^1].At) >= 0, "a tooth peaks below the one before");
        Assert.True(left.Count <= mostLeft, $"{left.Count} of {levels.Count} left: {string.Join(" ", left.Select(l => l.At))}");
    }

    /// <summary>
    /// Laid on a table, the teeth fill the room given (a tooth too long for what is left giving its first levels), each
    /// starts below the peak of the tooth before it, and every level is laid or returned.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(7)]
    [InlineData(2)]
    public void LaidTeethFillTheRoom_EachFallingBackBelowThePeakBefore(int room)
    {
        var (teeth, _) = Teeth(Levels("2r1 2r2 3r1 3r2 3r3 3r4 4r1 4r2 4r3 4r4 4r5 3r2 3r3 4r3 4r4 2r1 3r1 4r5 4r6 3r4 3r2 4r2 4r3 4r4 4r5 3r3"), l => l.At);
        var table = new List<List<Level>> { Levels("3r1 4r4") };
        var rest = Lay(table, teeth, room, l => l.At);
        Assert.Equal(room, table.Skip(1).Sum(t => t.Count));
        Assert.Equal(teeth.SelectMany(t => t).Select(l => l.Id).Order(), table.Skip(1).Concat(rest).SelectMany(t => t).Select(l => l.Id).Order());
        for (int t = 1; t < table.Count; t++)
        {
            Assert.InRange(table[t].Count, 2, Curve.ToothLength);
            Assert.False(table[t][0].At.AtLeast(table[t - 1][^1].At), $"{table[t][0].At} after the peak {table[t - 1][^1].At} is no breather");
        }
    }

    /// <summary>A table climbs when each of its teeth (split where the ropes or the win fall) climbs for two to five levels.</summary>
    [Theory]
    [InlineData("2r1 3r1 3r2 | 3r1 4r2", true)]
    [InlineData("3r1 3r2 3r3 3r4 4r4 | 3r1 3r2", true)]
    [InlineData("3r1 3r2 3r3 3r4 4r4 4r5 | 3r1 3r2", false)] // six in a tooth
    [InlineData("3r2 3r3 | 3r1 | 2r1 2r2", false)] // a tooth of one
    [InlineData("3r1 3r2 3r2 4r3", false)] // a tooth standing still
    [InlineData("3r1 3r2 | 4r1", false)] // ends on a tooth of one
    public void ATableClimbs_WhenEveryToothClimbsForTwoToFiveLevels(string table, bool climbs)
    {
        Assert.Equal(climbs, Climbs(Levels(table.Replace("| ", "")), l => l.At));
    }
}
