using Braidly.Engine;
using Braidly.Game;
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

/// <summary>The rollout search on shipped levels, in real worker processes booting the whole game and stepping the real solver.</summary>
public class RolloutSearchTests
{
    private static readonly AssetFiles Files = new(AppPaths.AssetsRoot);

    private static Requests.SearchReply Search(WorkerPool pool, string level, int depth, string? first = null, int? minDepth = null,
        int maxNodes = 0, int beam = 0) =>
        Requests.Decode<Requests.SearchReply>(pool.Ask(new[]
        {
            Requests.Encode(new Requests.Request("search", level, depth, First: first, MaxNodes: maxNodes, MinDepth: minDepth ?? depth, Beam: beam)),
        })[0]);

    /// <summary>
    /// Stored wins whose last ropes come free later than the first checks after the last move: level 143's at 1.8 s,
    /// as the longest list of its search; level 40's at 2.3 s, in a search up to six moves, where the model reads every
    /// rope left standing as free. The search waits for the whole check window there and finds each as long as stored.
    /// </summary>
    public static TheoryData<string, string, int, int, int> LateWins => new()
    {
        { "level143", "pin3>pinb pin2>pinc pin3>pine", 3, 0, 0 },
        { "level40", "pin3>pinf pin4>ping pin3>pina pin1>pind", 6, 300, 16 },
    };

    [Theory]
    [MemberData(nameof(LateWins))]
    public void AWinWhoseRopesComeFreeLateInTheCheckWindow_IsFoundAsLongAsStored(string level, string stored, int depth, int maxNodes, int beam)
    {
        var moves = stored.Split(' ');
        using var pool = new WorkerPool(Files, 1);
        var reply = Search(pool, level, depth, moves[0], moves.Length, maxNodes, beam);
        Assert.Null(reply.Failure);
        Assert.NotEmpty(reply.Wins);
        Assert.Equal(moves.Length, reply.Depth);
    }

    /// <summary>
    /// Under level 149's pin1>pinf, four moves free every rope in the search's rollout after the last move's wait and
    /// fail the screen; a fifth move played 0.3 s after the fourth wins at every pace. The search grows the list the
    /// screen failed (in a share of its beam), so it finds those five moves, not a win of six.
    /// </summary>
    [Fact]
    public void AListTheScreenFails_IsGrownOn_AndAMoveMoreWinsAtEveryPace()
    {
        using var pool = new WorkerPool(Files, 1);
        var reply = Search(pool, "level149", 6, "pin1>pinf", minDepth: 3, maxNodes: GuidedSearch.NodesPerFirstMove, beam: GuidedSearch.Beam);
        Assert.Null(reply.Failure);
        Assert.Equal(5, reply.Depth);
        var win = Assert.Single(reply.Wins).Moves.Select(PinMove.Parse).ToList();

        string dataDir = Path.Combine(Path.GetTempPath(), "braidly-search-" + Guid.NewGuid().ToString("N"));
        try
        {
            var screen = Assert.IsType<PaceScreen>(PaceScreen.Boot("level149", dataDir));
            Assert.Null(screen.FirstFailure(win));
            Assert.NotNull(screen.FirstFailure(win.Take(4).ToList()));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// Level 7's shortest win is two moves; the model's plans reach none shorter than three. The search at two moves
    /// finds two-move wins, and the first of them wins in the game at all 30 paces.
    /// </summary>
    [Fact]
    public void TheSearchFindsTheShortWinTheModelsPlansMiss_AndTheGameConfirmsIt()
    {
        using var pool = new WorkerPool(Files, 3);
        var reply = Search(pool, "level7", 2);
        Assert.Null(reply.Failure);
        Assert.NotEmpty(reply.Wins);
        Assert.All(reply.Wins, w => Assert.Equal(2, w.Moves.Count));
        Assert.InRange(reply.Wins.Count, 1, RolloutSearch.MaxWins);
        var verdicts = Verifier.VerifyAll(pool, "level7", reply.Wins.Select(w => w.Moves.Select(PinMove.Parse).ToList()).ToList());
        Assert.Contains(verdicts, v => v.Robust);
    }

    /// <summary>A search with no win within its length says so, having played every list up to it.</summary>
    [Fact]
    public void ASearchWithoutAWinWithinItsLength_PlaysEveryListAndFindsNone()
    {
        using var pool = new WorkerPool(Files, 1);
        var reply = Search(pool, "level13", 1);
        Assert.Null(reply.Failure);
        Assert.Empty(reply.Wins);
        Assert.False(reply.Cut);
        Assert.Equal(9, reply.Nodes); // three pins, three free bottoms each
    }

    /// <summary>
    /// On level 56, two moves (pin3 to f, pin2 to c) free every rope in a rollout that taps the bottom a little after the
    /// lift, and in the game at 60 frames a second and 0.3 s pauses they do not (nor at 21 of the verifier's 30 paces):
    /// the search's rollouts play as the game does and its screen is the verifier's paces, so no list of two moves
    /// under that first move is a win, and the search goes on to the stored three-move win that begins so.
    /// </summary>
    [Fact]
    public void AListTheGameDoesNotWinWith_IsNoWinOfTheSearch()
    {
        var stored = Assert.IsType<LevelSolution>(Files.ReadSolution("level56")).Moves;
        Assert.Equal("pin3>pinf pin2>pinc", string.Join(" ", stored.Take(2).Select(m => m.ToText())));
        using var pool = new WorkerPool(Files, 1);
        var reply = Search(pool, "level56", 3, "pin3>pinf", minDepth: 2);
        Assert.Null(reply.Failure);
        Assert.Equal(3, reply.Depth);
        var win = Assert.Single(reply.Wins);
        Assert.Equal(3, win.Moves.Count);
        Assert.Equal("pin3>pinf", win.Moves[0]);
        Assert.True(reply.Nodes > 1 + 9, $"{reply.Nodes} lists played"); // the first move, the nine lists of two, and some of three
    }
}
