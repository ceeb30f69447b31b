using Braidly.Engine;
using Braidly.Game;
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

/// <summary>The model-guided search on shipped levels, with real worker processes playing the whole game by taps.</summary>
public class GuidedSearchTests
{
    private static readonly AssetFiles Files = new(AppPaths.AssetsRoot);

    /// <summary>
    /// The model's plans, played out in rollouts and confirmed in the game and at every pace of the verifier, give a robust
    /// win; where the model misjudges which ropes a move frees, the win it finds may be a move longer than the shortest.
    /// </summary>
    [Theory]
    [InlineData("level7")]
    [InlineData("level23")]
    public void TheModelsPlanIsConfirmedByThePhysics_AsARobustWinAtMostAMoveLongerThanTheStoredOne(string level)
    {
        using var pool = new WorkerPool(Files, 3);
        var search = new GuidedSearch(pool, level, 6);
        var found = search.Run();
        Assert.NotNull(found);
        Assert.Equal("model", search.Report?.Found);
        Assert.True(found.Verdict.Robust);
        Assert.Equal(PlayPace.RobustnessSet.Count, found.Verdict.Paces);
        Assert.True(found.Result.AllFree);
        Assert.InRange(found.Moves.Count, 1, Assert.IsType<LevelSolution>(Files.ReadSolution(level)).Moves.Count + 1);
    }

    [Fact]
    public void AKnownWinIsOneOfTheCandidates_SoTheSearchNeverStoresALongerOne()
    {
        using var pool = new WorkerPool(Files, 3);
        var known = Assert.IsType<LevelSolution>(Files.ReadSolution("level7")).Moves;
        var found = new GuidedSearch(pool, "level7", 6).Run(known);
        Assert.NotNull(found);
        Assert.True(found.Verdict.Robust);
        Assert.True(found.Moves.Count <= known.Count, $"{string.Join(" ", found.Moves)} is longer than {string.Join(" ", known)}");
    }

    /// <summary>
    /// With the rollout search, the search is breadth first below the model's shortest win: on level 7, where the
    /// model's plans reach no win shorter than three moves, it finds a robust win as short as the stored one. The
    /// model's longer win, which only bounded the search, is never played in the game: one list is, at the solution
    /// file's pace and the verifier's.
    /// </summary>
    [Fact]
    public void TheRolloutSearchFindsARobustWinShorterThanTheModelsPlans_AndOnlyItIsPlayedInTheGame()
    {
        using var pool = new WorkerPool(Files, 3);
        var search = new GuidedSearch(pool, "level7", 6) { SearchRollouts = true };
        var found = search.Run();
        Assert.NotNull(found);
        Assert.Equal("rollout search", search.Report?.Found);
        Assert.True(search.Report!.ModelShortest > 2);
        Assert.True(found.Verdict.Robust);
        Assert.Equal(PlayPace.RobustnessSet.Count, found.Verdict.Paces);
        Assert.Equal(Assert.IsType<LevelSolution>(Files.ReadSolution("level7")).Moves.Count, found.Moves.Count);
        Assert.True(search.Report.SearchedNodes > 0);
        Assert.Equal(1 + PlayPace.RobustnessSet.Count, search.Report.Plays);
    }

    /// <summary>
    /// Level 18's three-move win begins otherwise than the model's first plans, whose rollouts with the bottom tapped
    /// 0.05 s after the lift win in five moves: the plans played out with other lift pauses, and the search below the
    /// model's win under the first moves the model plans a shorter win after, find the three moves.
    /// </summary>
    [Fact]
    public void TheSolveFindsAWinAsShortAsTheStoredOne_WhereTheModelsFirstPlansWinLonger()
    {
        using var pool = new WorkerPool(Files, 4);
        var search = new GuidedSearch(pool, "level18", 6) { SearchRollouts = true };
        var found = search.Run();
        Assert.NotNull(found);
        Assert.True(found.Verdict.Robust);
        Assert.Equal(Assert.IsType<LevelSolution>(Files.ReadSolution("level18")).Moves.Count, found.Moves.Count);
    }
}
