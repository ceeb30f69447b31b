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

    /// <summary>
    /// A level that never stands (here its layout file is gone) fails after the boot's frames: the boot does not go on
    /// waiting by the clock, which would run as many frames as the machine's speed gives.
    /// </summary>
    [Fact]
    public void ALevelThatDoesNotStandWithinTheBootsFrames_FailsWithoutRunningMoreByTheClock()
    {
        string assets = Path.Combine(Path.GetTempPath(), "braidly-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(AppPaths.AssetsRoot, assets);
            File.Delete(Path.Combine(assets, "Resources", "Levels", "level30.json"));
            AppPaths.AssetsRoot = assets;
            Assert.Null(LevelPlayer.Boot("level30", DataDir));
            Assert.InRange(Time.UnscaledElapsed, LevelPlayer.BootFrameSeconds, LevelPlayer.BootFrameSeconds + 1);
        }
        finally
        {
            AppPaths.AssetsRoot = null;
            Directory.Delete(assets, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private (int Frames, Vector3[] Particles) Boot(string level)
    {
        var stage = LevelPlayer.Boot(level, DataDir);
        Assert.NotNull(stage);
        var particles = stage.solver.Actors.SelectMany(a => Enumerable.Range(0, a.ParticleCount).Select(a.GetParticlePosition)).ToArray();
        return (Time.FrameCount, particles);
    }
}
