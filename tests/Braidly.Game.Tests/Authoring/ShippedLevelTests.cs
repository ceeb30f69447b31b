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
    /// the pace it was found at and at one of the frame rates from 30 to 240 a second and jittered (with pauses from
    /// 0.3 s to 3 s before the moves) or with each pin held lifted 0.6 s, the levels taking those paces in turn, so that
    /// each is played on a sixth of the levels; the level maker's verifier played each at 31 paces before it was stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void EveryShippedLevel_StartsTangled_AndItsStoredSolutionPlayedByTapsWinsWithinTheBudget(string level)
    {
        var solution = LevelSolution.Parse(File.ReadAllText(Path.Combine(Resources, LevelSolution.ResourcePath(level) + ".json")));
        Assert.NotEmpty(solution.Moves);
        var row = Row(level);
        int ropes = row["RopeNum"]!.GetValue<int>();
        int type = (row["RequireType"] ?? row["Type"])!.GetValue<int>();
        int value = row["Value"]!.GetValue<int>();
        if (type == 1) Assert.True(value > solution.Moves.Count, $"{level}: {value} steps for a {solution.Moves.Count}-move solution");

        var rates = PlayPace.FrameRateSet;
        string turn = rates[AllRows().FindIndex(r => r["Scene"]!.GetValue<string>() == level) % rates.Count];
        foreach (string pace in new[] { solution.Pace().Text, turn }.Distinct())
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

    /// <summary>
    /// No level is like another to the move model: each one's start, read from its blueprints and layout, has a
    /// description (the bottoms of its ropes, its braid word, its pairs' windings) of its own on its board.
    /// </summary>
    [Fact]
    public void NoLevelIsLikeAnotherToTheMoveModel()
    {
        var seen = new Dictionary<string, List<string>>();
        foreach (var d in Described().Where(d => d.Ropes > 1))
        {
            var board = BoardState.Shipped(d.Name, d.Ropes == 4 ? 0.196f : 0.203f);
            Assert.NotNull(board);
            string key = d.LayoutName + " " + MoveModel.Read(board).Describe();
            if (!seen.TryGetValue(key, out var alike)) seen[key] = alike = new List<string>();
            alike.Add(d.Name);
        }
        Assert.Empty(seen.Where(s => s.Value.Count > 1).Select(t => $"{string.Join(" and ", t.Value)} are alike: {t.Key}"));
    }

    /// <summary>The levels are laid out on at least seven boards, each layout file with its description's bottoms and board.</summary>
    [Fact]
    public void TheLevelsUseSevenBoardLayouts_EachLayoutFileWithTheBottomsAndBoardOfItsDescription()
    {
        var described = Described();
        Assert.True(described.Select(d => d.LayoutName).Distinct().Count() >= 7);
        foreach (var d in described)
        {
            var layout = LevelLayout.Parse(File.ReadAllText(Path.Combine(Resources, LevelLayout.ResourceFolder + d.Name + ".json")));
            Assert.Equal(d.BottomPositions().Select(b => b.Name), layout.Bottoms.Select(b => b.Name));
            foreach (var (b, l) in d.BottomPositions().Zip(layout.Bottoms))
                Assert.True(Vector3.Distance(b.Position, LevelLayout.ToVector(l.Position)) < 1e-3f, $"{d.Name}: {b.Name} stands elsewhere in its layout");
            var board = d.Board ?? new LevelLayout.BoardLayout();
            Assert.Equal(board.Position, layout.Board.Position);
            Assert.Equal(board.Size, layout.Board.Size);
        }
    }

    /// <summary>
    /// The generated levels after the first 40 climb in saw-teeth by their stored wins: the table splits into teeth
    /// wherever the rope count or the win's length falls (a breather), and every tooth then climbs for two to five
    /// levels, each harder than the one before (more ropes or a longer win, neither fewer); within each
    /// board layout's block (and the mixed levels at the end) no tooth peaks below the one before.
    /// </summary>
    [Fact]
    public void TheGeneratedLevelsClimbInSawTeethOfTwoToFive_RopesAndWinsRisingThroughEachTooth()
    {
        var levels = Described().Where(d => !d.IsSpecial && d.Number > 40).OrderBy(d => d.Number).ToList();
        (int Ropes, int Moves) Difficulty(LevelDescription d) =>
            (d.Ropes, LevelSolution.Parse(File.ReadAllText(Path.Combine(Resources, LevelSolution.ResourcePath(d.Name) + ".json"))).Moves.Count);
        var teeth = new List<List<(LevelDescription Level, int Ropes, int Moves)>>();
        foreach (var d in levels)
        {
            var (ropes, moves) = Difficulty(d);
            if (teeth.Count == 0 || ropes < teeth[^1][^1].Ropes || moves < teeth[^1][^1].Moves) teeth.Add(new());
            teeth[^1].Add((d, ropes, moves));
        }
        string Text(List<(LevelDescription Level, int Ropes, int Moves)> t) => $"{t[0].Level.Name}-{t[^1].Level.Name} ({string.Join(" ", t.Select(l => $"{l.Ropes}r{l.Moves}m"))})";
        Assert.All(teeth, t => Assert.True(t.Count is >= 2 and <= 5, $"the tooth {Text(t)} climbs for {t.Count} levels"));
        Assert.All(teeth, t => Assert.True(t.Zip(t.Skip(1)).All(p => (p.First.Ropes, p.First.Moves) != (p.Second.Ropes, p.Second.Moves)),
            $"the tooth {Text(t)} stands still"));
        string Block(List<(LevelDescription Level, int Ropes, int Moves)> t) => t.All(l => l.Level.LayoutName == t[0].Level.LayoutName) ? t[0].Level.LayoutName : "mixed";
        for (int t = 1; t < teeth.Count; t++)
            if (Block(teeth[t]) == Block(teeth[t - 1]))
                Assert.True((teeth[t][^1].Ropes, teeth[t][^1].Moves).CompareTo((teeth[t - 1][^1].Ropes, teeth[t - 1][^1].Moves)) >= 0,
                    $"the tooth {Text(teeth[t])} peaks below the one before, {Text(teeth[t - 1])}");
    }
}
