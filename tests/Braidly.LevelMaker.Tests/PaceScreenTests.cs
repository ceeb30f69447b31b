using Braidly.Game;
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

/// <summary>The screen's rollouts at the verifier's paces, against the whole game played by taps at the same paces.</summary>
public class PaceScreenTests
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "braidly-screen-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A list that wins at 29 of the 31 paces (at 3 s and 0.3 s pauses in turn level 30's last pin comes free before its
    /// turn); one that frees every rope in rollouts that tap the bottom a little after the lift and in the game at
    /// 10 of the 31 paces, the pin held lifted among them (level 56); and level 12's stored win with a move more, whose
    /// ropes all come free before that move at the solution file's pace (and at the 0.3 s paces with it), so that it is
    /// no win to store.
    /// </summary>
    public static TheoryData<string, string> Lists => new()
    {
        { "level30", "pin2>ping pin3>pine pin4>pind pin1>pinf" },
        { "level56", "pin3>pinf pin2>pinc" },
        { "level12", "pin1>pinc pin3>pine pin2>pina" },
    };

    /// <summary>
    /// At each pace the screen's rollout ends as the whole game played by taps, with whole games booted between its
    /// rollouts (as a worker plays them between requests): the rollouts, all taken at the start tap, keep what they play with.
    /// A new screen fails the list at the first pace the game does not win at, or at the solution file's pace where the
    /// game frees every rope before the list's last move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void AtEveryPace_TheScreenEndsAsTheGamePlayedByTaps(string level, string list)
    {
        var moves = list.Split(' ').Select(PinMove.Parse).ToList();
        var screen = PaceScreen.Boot(level, dataDir);
        Assert.NotNull(screen);
        var failures = new List<string>();
        foreach (string pace in PaceScreen.Paces)
        {
            var rolled = screen.Play(pace, moves);
            var game = LevelPlayer.Play(level, moves, dataDir, PlayPace.Parse(pace));
            Assert.Equal((pace, game.AllFree, game.MovesPlayed, game.Failure), (pace, rolled.AllFree, rolled.MovesPlayed, rolled.Failure));
            if (!game.AllFree || game.Failure != null || (pace == Search.PaceText && game.MovesPlayed != moves.Count)) failures.Add(pace);
        }
        string? first = screen.FirstFailure(moves);
        Assert.Equal(failures.FirstOrDefault(), first?[..first.IndexOf(": ", StringComparison.Ordinal)]);
        // having seen where the list fails, the screen plays that pace first; its answer stays
        string? again = screen.FirstFailure(moves);
        Assert.Equal(first == null, again == null);
        if (again != null) Assert.Contains(again[..again.IndexOf(": ", StringComparison.Ordinal)], failures);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
