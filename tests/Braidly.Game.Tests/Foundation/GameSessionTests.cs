using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Foundation;

/// <summary>Game sessions begun by different flows of execution run side by side, each with its own controllers and managers.</summary>
public class GameSessionTests
{
    private sealed record Seen(GameSession Session, object Data, object Ads, object Bonus, object Modules, int HubCalls, List<string> Queued, string Domain);

    /// <summary>
    /// Begins a session on a thread of its own, raises the hub's start event, queues main-thread work from a task and a
    /// timer, and reports what it sees once the other session has done the same.
    /// </summary>
    private static Task<Seen> RunOwn(string name, Barrier together) => Task.Factory.StartNew(() =>
    {
        using var session = GameSession.Begin();
        Log.ToConsole = false;
        int hubCalls = 0;
        GameManager.startHandler += () => hubCalls++;
        SdkSettings.Current = new SdkSettings { Domain = name };
        var queued = new List<string>();
        var posted = new CountdownEvent(2);
        Task.Run(() => { Common.ChildThreadCall(() => queued.Add(name + " task")); posted.Signal(); });
        Timer.SetTimeOut(() => { Common.ChildThreadCall(() => queued.Add(name + " timer")); posted.Signal(); }, 10, false);
        Assert.True(posted.Wait(TimeSpan.FromSeconds(30)));
        together.SignalAndWait(TimeSpan.FromSeconds(30)); // both sessions hold their state from here on
        GameManager.ToStartGame();
        Common.SendMessageByMainThread();
        together.SignalAndWait(TimeSpan.FromSeconds(30));
        return new Seen(session, DataControl.Instance, AdMgr.Ins, BonusMgr.Ins, GameSDK.ModuleMgr, hubCalls, queued.Order().ToList(), SdkSettings.Current.Domain);
    }, TaskCreationOptions.LongRunning);

    [Fact]
    public void Two_sessions_in_parallel_hand_out_their_own_controllers_managers_hub_queue_and_settings()
    {
        using var together = new Barrier(2);
        var a = RunOwn("a", together);
        var b = RunOwn("b", together);
        Task.WaitAll(a, b);
        var (x, y) = (a.Result, b.Result);
        Assert.NotSame(x.Session, y.Session);
        Assert.NotSame(x.Data, y.Data);
        Assert.NotSame(x.Ads, y.Ads);
        Assert.NotSame(x.Bonus, y.Bonus);
        Assert.NotSame(x.Modules, y.Modules);
        Assert.Equal((1, "a"), (x.HubCalls, x.Domain));
        Assert.Equal((1, "b"), (y.HubCalls, y.Domain));
        Assert.Equal(new[] { "a task", "a timer" }, x.Queued);
        Assert.Equal(new[] { "b task", "b timer" }, y.Queued);
    }

    [Fact]
    public void Within_a_session_each_name_hands_out_one_instance_and_a_new_session_starts_afresh()
    {
        var first = GameSession.Begin();
        var data = DataControl.Instance;
        var ads = AdMgr.Ins;
        Assert.Same(data, DataControl.Instance);
        Assert.Same(ads, AdMgr.Ins);
        Assert.True(DataControl.HasInstance);
        SDKMgr.loginFlag = true;

        using var second = GameSession.Begin();
        Assert.True(first.IsDisposed);
        Assert.True(data.IsDestroyed);
        Assert.False(DataControl.HasInstance);
        Assert.NotSame(ads, AdMgr.Ins);
        Assert.False(SDKMgr.loginFlag);
        Assert.Same(second, GameSession.Current);
        Assert.Same(second.Engine, EngineInstance.Current);
        EngineLoop.Step();
    }
}
