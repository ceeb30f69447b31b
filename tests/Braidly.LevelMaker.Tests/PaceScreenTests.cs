using Braidly.Game;
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

/// <summary>The screen's rollouts at the verifier's paces, against the whole game played by taps at the same paces.</summary>
public class PaceScreenTests
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "braidly-screen-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Level 30's stored win holds at every pace; the other four-move list wins at 28 of them, but at 3 s and 0.3 s
    /// pauses in turn its last pin comes free before its turn; level 56's two moves free every rope in the old
    /// rollouts, not in the game.
    /// </summary>
    public static TheoryData<string, string> Lists => new()
    {
        { "level30", "pin2>ping pin1>pinb pin4>pinc pin1>pine" },
        { "level30", "pin2>ping pin3>pine pin4>pind pin1>pinf" },
        { "level56", "pin3>pinf pin2>pinc" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void AtEveryPace_TheScreenEndsAsTheGamePlayedByTaps(string level, string list)
    {
        var moves = list.Split(' ').Select(PinMove.Parse).ToList();
        var booted = PaceScreen.Boot(level, dataDir);
        Assert.NotNull(booted);
        var screen = booted.Value.Screen;
        var failures = new List<string>();
        foreach (string pace in PaceScreen.Paces)
        {
            var rolled = screen.Play(pace, moves);
            var game = LevelPlayer.Play(level, moves, dataDir, PlayPace.Parse(pace));
            Assert.Equal((pace, game.AllFree, game.MovesPlayed, game.Failure), (pace, rolled.AllFree, rolled.MovesPlayed, rolled.Failure));
            if (!game.AllFree || game.Failure != null) failures.Add(pace);
        }
        string? first = screen.FirstFailure(moves);
        Assert.Equal(failures.FirstOrDefault(), first?[..first.IndexOf(": ", StringComparison.Ordinal)]);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
