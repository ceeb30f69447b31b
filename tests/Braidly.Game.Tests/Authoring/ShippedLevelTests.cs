using System.Text.Json.Nodes;
using Braidly.Engine;
using Braidly.Game.Tests.Foundation;

namespace Braidly.Game.Tests.Authoring;

/// <summary>Every shipped level still wins with its stored solution, played by taps in the whole game, within its budget.</summary>
public class ShippedLevelTests : GameTestBase
{
    private static string Resources => Path.Combine(AppPaths.AssetsRoot, "Resources");
    private static string Streaming => Path.Combine(AppPaths.AssetsRoot, "StreamingAssets");

    private static List<LevelDescription> Described() =>
        LevelDescription.ParseAll(File.ReadAllText(Path.Combine(Resources, LevelDescription.ResourcePath + ".json")));

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var d in Described()) data.Add(d.Name);
        return data;
    }

    private static JsonObject Row(string level)
    {
        bool special = level.StartsWith("special");
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(Streaming, special ? "StageSpecial.json" : "Stage.json")))!["data"]!.AsArray();
        return table.Select(r => r!.AsObject()).Single(r => r["Scene"]!.GetValue<string>() == level);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void StoredSolution_WinsByTaps_WithinTheBudget(string level)
    {
        var text = File.ReadAllText(Path.Combine(Resources, LevelSolution.ResourcePath(level) + ".json"));
        var solution = LevelSolution.Parse(text);

        var result = LevelPlayer.Play(level, solution.PlayerMoves(), DataDir, solution.SettleSeconds, waitForWin: true);

        Assert.Null(result.Failure);
        Assert.True(result.Won, $"{level} did not win with {string.Join(" ", solution.PlayerMoves())}; still standing: {string.Join(" ", result.Standing)}");
        var row = Row(level);
        int type = (row["RequireType"] ?? row["Type"])!.GetValue<int>();
        int value = row["Value"]!.GetValue<int>();
        if (type == 1) Assert.True(value > solution.Moves.Count, $"{level}: {value} steps for a {solution.Moves.Count}-move solution");
        if (type == 2) Assert.True(value > result.Seconds, $"{level}: {value} s for a solution of {result.Seconds:F1} s");
    }

    [Fact]
    public void Table_HasARowLayoutAndBlueprintsForEveryDescribedLevel_AndTheGiftBarFillsEveryFewLevels()
    {
        var described = Described();
        Assert.True(described.Count(d => !d.IsSpecial) >= 40);
        Assert.True(described.Count(d => d.IsSpecial) >= 8);
        foreach (var d in described)
        {
            Assert.True(File.Exists(Path.Combine(Resources, LevelLayout.ResourceFolder + d.Name + ".json")), d.Name + " has no layout");
            for (int k = 1; k <= d.Ropes; k++)
                Assert.True(File.Exists(Path.Combine(Resources, "Blueprint", d.Name, "rope" + k + ".json")), $"{d.Name} has no rope {k}");
            Assert.Equal(d.Ropes, Row(d.Name)["RopeNum"]!.GetValue<int>());
        }
        var gifts = JsonNode.Parse(File.ReadAllText(Path.Combine(Streaming, "Stage.json")))!["data"]!.AsArray()
            .Select(r => r!["GiftProgress"]!.GetValue<int>()).ToList();
        int sinceFull = 0;
        foreach (int g in gifts)
        {
            sinceFull = g >= 100 ? 0 : sinceFull + 1;
            Assert.True(sinceFull < 6, "the gift bar does not fill within six levels");
        }
    }
}
