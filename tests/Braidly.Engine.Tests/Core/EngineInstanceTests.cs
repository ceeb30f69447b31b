/*
 * Checks that engine state belongs to the flow of execution that began the engine. One test runs
 * two engines on separate threads, held in step by a shared barrier, and compares what each one
 * saw. The others follow work posted from other threads back to its engine, and check what ends
 * with an engine and what its successor in the same flow takes over.
 */
namespace Braidly.Engine.Tests;

/// <summary>Engines begun by different flows of execution run side by side, each with its own state.</summary>
public class EngineInstanceTests
{
    /// <summary>Begins an engine on a thread of its own, puts its name in an object, a preference and the log, and steps it.</summary>
    private static Task<(EngineInstance Engine, int Frames, bool SeesOther, string Pref, List<string> Logged)> RunOwn(string name, string other, int frames, string dataDir, Barrier together) =>
        Task.Factory.StartNew(() =>
        {
            using var engine = Engine.Begin();
            Log.ToConsole = false;
            var logged = new List<string>();
            Log.AddSink((_, msg) => { lock (logged) logged.Add(msg); });
            AppPaths.SetPersistentDataPath(dataDir);
            new SceneObject(name);
            Preferences.SetString("who", name);
            Log.Info(name);
            together.SignalAndWait(TimeSpan.FromSeconds(30)); // both engines hold their objects from here on
            for (int i = 0; i < frames; i++)
            {
                Engine.Step();
                Thread.Yield();
            }
            // The faster engine waits here, for up to 30 seconds, so that it is not disposed while
            // the slower one is still stepping.
            together.SignalAndWait(TimeSpan.FromSeconds(30));
            Assert.NotNull(SceneObject.Find(name));
            // The frame count, lookup and preference are read before the using statement disposes
            // the engine. The engine itself is returned only to compare identities.
            return (engine, Time.FrameCount, SceneObject.Find(other) != null, Preferences.GetString("who"), logged);
        }, TaskCreationOptions.LongRunning);

    [Fact]
    public void Two_engines_in_parallel_keep_their_own_objects_clock_preferences_and_log()
    {
        var dirs = new[] { "a", "b" }.Select(n => Path.Combine(Path.GetTempPath(), $"braidly-side-{n}-" + Guid.NewGuid().ToString("N"))).ToArray();
        try
        {
            using var together = new Barrier(2);
            var a = RunOwn("a", "b", 40, dirs[0], together);
            var b = RunOwn("b", "a", 70, dirs[1], together);
            Task.WaitAll(a, b);
            Assert.NotSame(a.Result.Engine, b.Result.Engine);
            // The step counts differ, 40 against 70, so a clock shared by both engines could not
            // satisfy both assertions.
            Assert.Equal((40, false, "a"), (a.Result.Frames, a.Result.SeesOther, a.Result.Pref));
            Assert.Equal((70, false, "b"), (b.Result.Frames, b.Result.SeesOther, b.Result.Pref));
            // Exactly one message is expected: a line leaking over from the other engine would
            // make two.
            Assert.Equal(new[] { "a" }, a.Result.Logged);
            Assert.Equal(new[] { "b" }, b.Result.Logged);
        }
        finally
        {
            foreach (var d in dirs) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Work_posted_from_a_task_a_timer_or_a_new_thread_runs_in_the_engine_that_began_the_flow()
    {
        using var engine = Engine.Begin();
        var ran = new List<string>();
        // The name is added only if this engine is current when the posted action runs, so work
        // that ends up in another engine shows as a missing entry.
        void Note(string where) => Engine.Post(() => { if (EngineInstance.Current == engine) ran.Add(where); });
        // Counts postings, not runs. Each signal follows its Note call, so all three actions are
        // queued before the single Step below.
        var posted = new CountdownEvent(3);
        Task.Run(() => { Note("task"); posted.Signal(); });
        using var timer = new System.Threading.Timer(_ => { Note("timer"); posted.Signal(); }, null, 10, Timeout.Infinite);
        new Thread(() => { Note("thread"); posted.Signal(); }).Start();
        Assert.True(posted.Wait(TimeSpan.FromSeconds(30)));
        Engine.Step();
        // Sorted, because the three sources race and may post in any order.
        Assert.Equal(new[] { "task", "thread", "timer" }, ran.Order());
    }

    [Fact]
    public void An_ended_engine_leaves_its_objects_destroyed_and_the_next_one_starts_empty()
    {
        var first = Engine.Begin();
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        // Moved off its normal value so that reading 1 in the second engine proves the time scale
        // is not carried over.
        Time.TimeScale = 0.5f;
        first.Dispose();
        Assert.True(first.IsDisposed);
        // Surviving scene loads does not mean surviving the engine: disposal destroys marked
        // objects too.
        Assert.True(kept.IsDestroyed);

        using var second = Engine.Begin();
        Assert.NotSame(first, EngineInstance.Current);
        Assert.Null(SceneObject.Find("kept"));
        Assert.Equal((1f, 0), (Time.TimeScale, Time.FrameCount));
    }

    [Fact]
    public void The_next_engine_of_a_flow_keeps_its_data_and_assets_folders_and_console_setting()
    {
        var data = Path.Combine(Path.GetTempPath(), "braidly-next-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Engine.Begin();
            AppPaths.SetPersistentDataPath(data);
            AppPaths.AssetsRoot = data;
            AppPaths.ReadsOnCallingThread = true;
            Log.ToConsole = false;
            using var next = Engine.Begin(); // a tool's next level, a test's next run
            // Nothing disposed the first engine explicitly; beginning another in the same flow
            // ended it, while the four settings checked below carried over.
            Assert.True(first.IsDisposed);
            Assert.Equal((data, data, true, false), (AppPaths.PersistentDataPath, AppPaths.AssetsRoot, AppPaths.ReadsOnCallingThread, Log.ToConsole));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
