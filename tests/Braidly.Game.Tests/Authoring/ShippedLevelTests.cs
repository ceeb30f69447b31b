using System.Text.Json.Nodes;
using Braidly.Engine;
using Braidly.Game.Tests.Foundation;

namespace Braidly.Game.Tests.Authoring;

/// <summary>The shipped levels as they are in assets: the tables, the layouts, the blueprints and the stored solutions.</summary>
public class ShippedLevelTests : GameTestBase
{
    private static string Resources => Path.Combine(AppPaths.AssetsRoot, "Resources");
    private static string Streaming => Path.Combine(AppPaths.AssetsRoot, "StreamingAssets");

    private static List<LevelDescription> Described() =>
        LevelDescription.ParseAll(File.ReadAllText(Path.Combine(Resources, LevelDescription.ResourcePath + ".json")));

    private static List<JsonObject> Rows(string table) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Streaming, table)))!["data"]!.AsArray().Select(r => r!.AsObject()).ToList();

    private static List<JsonObject> AllRows() => Rows("Stage.json").Concat(Rows("StageSpecial.json")).ToList();

    private static JsonObject Row(string level) => AllRows().Single(r => r["Scene"]!.GetValue<string>() == level);

    /// <summary>Every scene of the level and challenge tables.</summary>
    public static TheoryData<string> ShippedScenes()
    {
        var data = new TheoryData<string>();
        foreach (var r in AllRows()) data.Add(r["Scene"]!.GetValue<string>());
        return data;
    }

    /// <summary>
    /// Boots the whole game to the level: no rope may stand free before the first move (a single rope has nothing to
    /// tangle with), and the stored solution, played by taps on pins and bottoms, must win within the row's budget at
    /// every frame rate from 30 to 240 a second and jittered, with pauses from 0.3 s to 3 s before the moves.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void EveryShippedLevel_StartsTangled_AndItsStoredSolutionPlayedByTapsWinsWithinTheBudgetAtEveryFrameRate(string level)
    {
        var solution = LevelSolution.Parse(File.ReadAllText(Path.Combine(Resources, LevelSolution.ResourcePath(level) + ".json")));
        Assert.NotEmpty(solution.Moves);
        var row = Row(level);
        int ropes = row["RopeNum"]!.GetValue<int>();
        int type = (row["RequireType"] ?? row["Type"])!.GetValue<int>();
        int value = row["Value"]!.GetValue<int>();
        if (type == 1) Assert.True(value > solution.Moves.Count, $"{level}: {value} steps for a {solution.Moves.Count}-move solution");

        foreach (string pace in PlayPace.FrameRateSet.Prepend(solution.Pace().Text).Distinct())
        {
            var result = LevelPlayer.Play(level, solution.Moves, DataDir, PlayPace.Parse(pace), waitForWin: true);
            if (ropes > 1) Assert.True(result.FreeAtStart.Count == 0, $"{string.Join(", ", result.FreeAtStart)} of {level} free from the start");
            Assert.True(result.Failure == null, $"{level} at {pace}: {result.Failure}");
            Assert.False(result.OutOfBudget, $"{level} ran out of its budget at {pace}");
            Assert.True(result.Won, $"{level} did not win at {pace} with {string.Join(" ", solution.Moves)}; still standing: {string.Join(" ", result.Standing)}");
            if (type == 2) Assert.True(value > result.Seconds, $"{level}: {value} s for a solution of {result.Seconds:F1} s at {pace}");
        }
    }

    [Fact]
    public void Table_HasARowLayoutSolutionAndBlueprintsForEveryDescribedLevel_AndTheGiftBarFillsEveryFewLevels()
    {
        var described = Described();
        Assert.True(described.Count(d => !d.IsSpecial) >= 40);
        Assert.True(described.Count(d => d.IsSpecial) >= 8);
        Assert.Equal(described.Select(d => d.Name).Order(), AllRows().Select(r => r["Scene"]!.GetValue<string>()).Order());
        foreach (var d in described)
        {
            string layout = Path.Combine(Resources, LevelLayout.ResourceFolder + d.Name + ".json");
            Assert.True(File.Exists(layout), d.Name + " has no layout");
            Assert.False(JsonNode.Parse(File.ReadAllText(layout))!.AsObject().ContainsKey("solution"),
                d.Name + "'s layout keeps a copy of its moves; they belong in its solution file alone");
            Assert.True(File.Exists(Path.Combine(Resources, LevelSolution.ResourcePath(d.Name) + ".json")), d.Name + " has no solution file");
            for (int k = 1; k <= d.Ropes; k++)
                Assert.True(File.Exists(Path.Combine(Resources, "Blueprint", d.Name, "rope" + k + ".json")), $"{d.Name} has no rope {k}");
            Assert.Equal(d.Ropes, Row(d.Name)["RopeNum"]!.GetValue<int>());
        }
        int sinceFull = 0;
        foreach (int g in Rows("Stage.json").Select(r => r["GiftProgress"]!.GetValue<int>()))
        {
            sinceFull = g >= 100 ? 0 : sinceFull + 1;
            Assert.True(sinceFull < 6, "the gift bar does not fill within six levels");
        }
    }
}
