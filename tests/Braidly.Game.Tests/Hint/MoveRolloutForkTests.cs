using Braidly.Engine;
using Braidly.Game.Tests.Foundation;

namespace Braidly.Game.Tests.Hint;

/// <summary>A fork of a rollout on a shipped level, stepped by the real solver beside the rollout it was taken from.</summary>
public class MoveRolloutForkTests : GameTestBase
{
    /// <summary>
    /// Level 7's stored win played move by move: a fork taken after the first move and given the second plays as a
    /// rollout that played both from the start (the same ropes freed at the same time), and the rollout it came from
    /// stays where it was, free to play another second move.
    /// </summary>
    [Fact]
    public void AForkPlaysOnAsTheWholeListFromTheStart_AndLeavesItsRolloutWhereItWas()
    {
        var stage = LevelPlayer.Boot("level7", DataDir);
        Assert.NotNull(stage);
        Assert.True(LevelPlayer.Start());
        var win = LevelSolution.Parse(File.ReadAllText(Path.Combine(AppPaths.AssetsRoot, "Resources", LevelSolution.ResourcePath("level7") + ".json"))).Moves;
        Assert.Equal(2, win.Count);

        var whole = new MoveRollout(stage, 0.05f);
        Assert.NotNull(whole.Play(win[0], LevelPlayer.DefaultSettleSeconds));
        var freedWhole = whole.Play(win[1], 0)!.Concat(whole.FinishWindow()).ToList();

        var parent = new MoveRollout(stage, 0.05f);
        Assert.NotNull(parent.Play(win[0], LevelPlayer.DefaultSettleSeconds));
        var standing = parent.Standing().ToList();
        float seconds = parent.Seconds;
        var fork = parent.Fork();
        var freedFork = fork.Play(win[1], 0)!.Concat(fork.FinishWindow()).ToList();

        Assert.True(whole.AllFree);
        Assert.True(fork.AllFree);
        Assert.Equal(freedWhole, freedFork);
        Assert.Equal(whole.Seconds, fork.Seconds, 3);
        Assert.Equal(standing, parent.Standing());
        Assert.Equal(seconds, parent.Seconds);
        Assert.False(parent.AllFree);
        Assert.NotNull(parent.Play(win[1], 0)); // its rope still stands where the fork freed it
    }

    /// <summary>
    /// Level 13 from its boot at 30 frames a second and pauses of 3 s and 0.3 s in turn: its stored win played in two parts,
    /// the second on a fork, frees the same ropes at the same steps and leaves the same particles as the whole list
    /// played at once, and the rollout the fork came from plays on from where it stopped.
    /// </summary>
    [Fact]
    public void AListPlayedAtAPaceInParts_OnAFork_PlaysAsTheWholeList()
    {
        var stage = LevelPlayer.Boot("level13", DataDir);
        Assert.NotNull(stage);
        var moves = LevelSolution.Shipped("level13")!.Moves;
        Assert.Equal(4, moves.Count);
        var root = new MoveRollout(stage, PlayPace.Parse("30:3,0.3"));
        root.TapToStart();

        var whole = root.Fork();
        var wholeResult = whole.PlayAtPace(moves);
        var parent = root.Fork();
        Assert.Equal(2, parent.PlayAtPace(moves.Take(2).ToList(), finish: false).MovesPlayed);
        int steps = parent.StepsPlayed;
        var fork = parent.Fork();
        var rest = fork.PlayAtPace(moves.Skip(2).ToList());

        Assert.True(wholeResult.AllFree);
        Assert.Equal(wholeResult with { MovesPlayed = 2 }, rest);
        Assert.Equal(whole.FreedAtStep.OrderBy(p => p.Key), fork.FreedAtStep.OrderBy(p => p.Key));
        Assert.Equal(whole.StepsPlayed, fork.StepsPlayed);
        for (int a = 0; a < stage.solver.Actors.Count; a++) Assert.Equal(whole.Particles(a), fork.Particles(a));
        Assert.Equal(steps, parent.StepsPlayed);
        Assert.Equal(rest, parent.PlayAtPace(moves.Skip(2).ToList()));
    }
}
