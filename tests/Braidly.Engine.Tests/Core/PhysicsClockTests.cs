using System.Collections;
using Braidly.Engine;

namespace Braidly.Engine.Tests;

/// <summary>Tweens and waits on the physics clock advance with the physics steps, whatever the frames do.</summary>
public class PhysicsClockTests : EngineTest
{
    /// <summary>Ticks frames of <paramref name="frameSeconds"/> until <paramref name="steps"/> physics steps have run.</summary>
    private static void RunSteps(long steps, float frameSeconds)
    {
        Engine.Headless!.FrameSeconds = frameSeconds;
        while (Time.FixedStepCount < steps) Engine.Tick();
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    [InlineData(1f / 240)]
    public void PhysicsTweenAndWait_EndInTheSameStep_AtEveryFrameRate_AndTheTweenIsWhereTheStepsPutIt(float frameSeconds)
    {
        var o = new SceneObject("o");
        var host = o.AddComponent<Probe>();
        var log = new List<(string What, long Step, bool InStep)>();
        Tween.Move(o, new Vector3(9, 0, 0), 0.15f).SetPhysicsClock().OnComplete(() => log.Add(("tween", Time.FixedStepCount, Time.InFixedStep)));
        host.StartSequence(WaitThenLog(log, 0.15f));

        RunSteps(4, frameSeconds);
        Assert.Equal(4f, o.Transform.Position.X, 4); // 4 of the 9 steps of 0.15 s, whatever the frames between them
        RunSteps(12, frameSeconds);

        Assert.Equal(new[] { ("wait", 9L, true), ("tween", 9L, true) }, log);
        Assert.Equal(9f, o.Transform.Position.X);
    }

    private static IEnumerator WaitThenLog(List<(string, long, bool)> log, float seconds)
    {
        yield return new WaitPhysicsSeconds(seconds);
        log.Add(("wait", Time.FixedStepCount, Time.InFixedStep));
    }

    [Fact]
    public void FrameTween_StillAdvancesWithTheFrames_NotTheSteps()
    {
        var o = new SceneObject("o");
        Tween.Move(o, new Vector3(1, 0, 0), 1f);
        Engine.Headless!.FrameSeconds = 1f / 240;
        Engine.Step(24); // 0.1 s: six physics steps
        Assert.Equal(0.1f, o.Transform.Position.X, 3);
        Assert.Equal(6, Time.FixedStepCount);
    }
}
