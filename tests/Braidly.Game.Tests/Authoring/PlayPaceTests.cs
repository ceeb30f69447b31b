using Braidly.Game.Tests.Foundation;

namespace Braidly.Game.Tests.Authoring;

/// <summary>A pace's text, and the lift it names played by the level player in the whole game.</summary>
public class PlayPaceTests : GameTestBase
{
    [Theory]
    [InlineData("60:0.5", 0f, 0.5f, 0.5f)]
    [InlineData("60:1:0.6", 0.6f, 1f, 1f)]
    [InlineData("144:0.3,3:0", 0f, 0.3f, 3f)]
    [InlineData("j1:0.3,3:1.5", 1.5f, 0.3f, 3f)]
    public void APaceText_NamesItsLiftAfterItsPauses_NoneWhenLeftOut(string text, float lift, float firstPause, float secondPause)
    {
        var pace = PlayPace.Parse(text);

        Assert.Equal((lift, firstPause, secondPause), (pace.LiftSeconds, pace.PauseBefore(0), pace.PauseBefore(1)));
        Assert.Equal(text, pace.Text);
    }

    [Theory]
    [InlineData("60")]
    [InlineData("60:1:0.6:1")]
    [InlineData("60:1:x")]
    [InlineData("60:1:-0.2")]
    [InlineData("60:1:")]
    public void APaceTextWithoutFramesAndPauses_OrWithABadLift_IsRefused(string text) =>
        Assert.Throws<FormatException>(() => PlayPace.Parse(text));

    [Fact]
    public void TheRobustnessSet_HoldsTheLiftedPaces_AndEachOfItsPacesOnce()
    {
        Assert.Subset(PlayPace.RobustnessSet.ToHashSet(), PlayPace.LiftedSet.ToHashSet());
        Assert.Equal(PlayPace.RobustnessSet.Count, PlayPace.RobustnessSet.Distinct().Count());
        Assert.All(PlayPace.LiftedSet, p => Assert.True(PlayPace.Parse(p).LiftSeconds > 0, p));
        Assert.Subset(PlayPace.FrameRateSet.ToHashSet(), PlayPace.LiftedSet.ToHashSet());
    }

    /// <summary>
    /// Level 7's stored win played by taps at 60 frames a second, with the bottom tapped at once and with the pin held
    /// lifted 0.6 s: each move's pin stands lifted (up, at rest) 36 frames longer, and the game wins both ways.
    /// </summary>
    [Fact]
    public void ALiftedPace_HoldsEachPinLiftedForItsLift_BeforeTheTapOnItsBottom()
    {
        var moves = LevelSolution.Shipped("level7")!.Moves;
        int LiftedFrames(string pace, out LevelPlayer.Result result)
        {
            int frames = 0;
            result = LevelPlayer.Play("level7", moves, DataDir, PlayPace.Parse(pace), everyFrame: s => frames += s.currUpPin != null && !s.moved ? 1 : 0);
            return frames;
        }

        int quick = LiftedFrames("60:1", out var atOnce);
        int slow = LiftedFrames("60:1:0.6", out var lifted);

        Assert.Equal(moves.Count * 36, slow - quick);
        Assert.True(atOnce.AllFree && lifted.AllFree, $"at once: {atOnce.Failure}; lifted: {lifted.Failure}");
        Assert.Equal(moves.Count, lifted.MovesPlayed);
    }
}
