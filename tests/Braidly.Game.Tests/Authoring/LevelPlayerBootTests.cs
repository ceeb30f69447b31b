using Braidly.Engine;
using Braidly.Game.Tests.Foundation;

namespace Braidly.Game.Tests.Authoring;

/// <summary>
/// The level player's boot reads the tables on its own thread: the level stands after the same frames, with the same
/// ropes, on a busy machine as on an idle one, so a play's start tap and moves meet the same game wherever it runs.
/// </summary>
public class LevelPlayerBootTests : GameTestBase
{
    [Fact]
    public void ALevelStandsAfterTheSameFramesWithTheSameRopes_WhileTheThreadPoolIsBusy()
    {
        var idle = Boot("level30");

        // every pool thread asleep for a while: work handed to the pool waits behind them
        ThreadPool.GetMinThreads(out int workers, out _);
        var sleepers = Enumerable.Range(0, 2 * workers).Select(_ => Task.Run(() => Thread.Sleep(400))).ToArray();
        var busy = Boot("level30");
        Task.WaitAll(sleepers);

        Assert.Equal(idle.Frames, busy.Frames);
        Assert.True(idle.Particles.SequenceEqual(busy.Particles), "the ropes stand otherwise after a boot on a busy machine");
    }

    private (int Frames, Vector3[] Particles) Boot(string level)
    {
        var stage = LevelPlayer.Boot(level, DataDir);
        Assert.NotNull(stage);
        var particles = stage.solver.Actors.SelectMany(a => Enumerable.Range(0, a.ParticleCount).Select(a.GetParticlePosition)).ToArray();
        return (Time.FrameCount, particles);
    }
}
