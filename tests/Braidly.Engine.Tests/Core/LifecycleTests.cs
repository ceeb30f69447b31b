/*
 * Exercises behaviour callbacks, templates and copies, scene loading, sequences and tweens on a
 * headless engine. Tests build a few objects, advance time with Step or StepSeconds, and then
 * compare a recorded list or a position with what those frames should have produced. Probe calls
 * and the Errors list from the base class are the main evidence. Destruction and scene changes
 * take effect at the end of a frame, so the tests check the state both before and after a step.
 */
using System.Collections;
using Braidly.Engine;

namespace Braidly.Engine.Tests;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// The base constructor has already begun the engine, so this clears the list belonging to that
    /// engine.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void Behaviour_wakes_at_once_starts_before_first_update_and_tears_down_in_order()
    {
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Calls);
        Engine.Step();
        // One default frame holds one physics step, and Start comes before both kinds of update.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update" }, Probe.Calls);
        Probe.Calls.Clear();
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed); // deferred to the end of the frame
        Engine.Step();
        // An object marked for destruction still gets the updates of its last frame; OnDisable and
        // OnDestroy follow them.
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.OnDisable", "p.OnDestroy" }, Probe.Calls);
        Assert.True(o.IsDestroyed && p.IsDestroyed);
        Assert.Null(SceneObject.Find("o"));
    }

    [Fact]
    public void Inactive_parent_delays_awake_until_activated_and_deactivation_stops_updates()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>();
        Engine.Step();
        // Even a full frame wakes nothing below an inactive parent, although the child itself was
        // never deactivated.
        Assert.Empty(Probe.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Calls);
        Engine.Step();
        parent.SetActive(false);
        // Cleared after the deactivation, so its own callbacks are not counted and the three
        // frames below must add nothing.
        Probe.Calls.Clear();
        Engine.Step(3);
        Assert.Empty(Probe.Calls);
        Assert.Null(SceneObject.Find("child")); // inactive objects are not found
    }

    [Fact]
    public void Template_wires_fields_before_behaviours_wake()
    {
        var seen = new List<string>();
        // The fields are set after AddComponent, which wakes a behaviour at once on an active
        // object. The test passes only if Instantiate holds back Awake until this builder has
        // returned.
        var t = new Template("Prefab/test", parent =>
        {
            var root = new SceneObject("root", parent);
            var w = root.AddComponent<FieldReader>();
            w.Label = "wired";
            // Assigned late as well: an early Awake would write to the component's own default
            // list and leave the test's list empty.
            w.Seen = seen;
            return root;
        });
        Resources.Register(t);
        var holder = new SceneObject("holder");
        var template = Resources.Load<Template>("Prefab/test");
        Assert.NotNull(template);
        var copy = SceneObject.Instantiate(template, holder.Transform);
        Assert.Equal(new[] { "wired" }, seen);
        Assert.Same(holder.Transform, copy.Transform.Parent);
    }

    private sealed class FieldReader : Behaviour
    {
        public string Label = "";
        public List<string> Seen = new();
        protected override void Awake() => Seen.Add(Label);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_references_at_the_copies()
    {
        var root = new SceneObject("root") { Tag = "PinPos" };
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Probe>();
        var b = child.AddComponent<Probe>();
        var outside = new SceneObject("outside");
        // One reference stays inside the copied tree and the other leaves it, to cover both rules
        // for references.
        a.Other = b;
        a.Target = outside;
        b.Id = "b";

        var copy = SceneObject.Instantiate(root);
        var ca = copy.GetComponent<Probe>();
        var cb = copy.Transform.Find("child")?.SceneObject.GetComponent<Probe>();
        Assert.NotNull(ca);
        Assert.NotNull(cb);
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.Other);         // inside the tree: remapped
        Assert.Same(outside, ca.Target);   // outside the tree: kept
        Assert.Equal("b", cb.Id);
        Assert.Equal("PinPos", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), cb.Transform.LocalPosition);
    }

    [Fact]
    public void SendMessage_reaches_a_named_operation_of_a_named_object()
    {
        var o = new SceneObject("GameSDK");
        o.AddComponent<Probe>();
        Assert.True(SceneObject.Find("GameSDK")?.SendMessage("Hello", "host"));
        Assert.Contains("p.Hello host", Probe.Calls);
        // A name that no component answers to gives false rather than an exception.
        Assert.False(o.SendMessage("Missing"));
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_keep_running()
    {
        // Throws on both frames; the other object's updates and the base class's error sink show
        // that the frame carries on.
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Probe>();
        Engine.Step(2);
        Assert.Contains(Probe.Calls, c => c == "p.Update");
        Assert.Contains(Errors, e => e.Contains("Thrower") && e.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public class SceneTests : EngineTest
{
    [Fact]
    public void Loading_a_scene_replaces_its_objects_at_the_end_of_the_frame_and_keeps_survivors()
    {
        SceneManager.Register("a", () => new SceneObject("inA"));
        SceneManager.Register("b", () => new SceneObject("inB"));
        SceneManager.LoadNow("a");
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        // Only the parent is marked as a survivor; the child has to be kept through it.
        var child = new SceneObject("keeperChild", keeper.Transform);

        SceneManager.LoadScene("b");
        // LoadScene only requests the change, so the old scene's object can still be found until
        // the step ends.
        Assert.NotNull(SceneObject.Find("inA"));
        Engine.Step();
        Assert.Null(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Equal("b", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error()
    {
        SceneManager.LoadScene("nowhere");
        // The refusal happens inside the call: no load is pending even before a step has run.
        Assert.False(SceneManager.IsLoadPending);
        Assert.Contains(Errors, e => e.Contains("nowhere"));
    }
}

public class SequenceAndTweenTests : EngineTest
{
    /// <summary>
    /// Sequences are started on a behaviour, so the tests need one that does nothing else.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Logs once before the wait and once after it, so one entry means still waiting and two mean
    /// finished.
    /// </summary>
    private static IEnumerator Record(List<string> log, Wait wait, string label)
    {
        log.Add("begin");
        yield return wait;
        log.Add(label);
    }

    [Theory]
    [InlineData(1f, 1f, 59, 61)]    // 1 s of game time at 60 fps
    [InlineData(0.5f, 1f, 119, 121)] // half-speed game time takes twice the frames
    public void Scaled_wait_follows_the_time_scale(float scale, float seconds, int minFrames, int maxFrames)
    {
        var h = new SceneObject("h").AddComponent<Host>();
        Time.TimeScale = scale;
        var log = new List<string>();
        h.StartSequence(Record(log, new WaitSeconds(seconds), "done"));
        // StartSequence runs the body up to its first yield at once, so the frames counted below
        // belong to the wait alone.
        Assert.Equal(new[] { "begin" }, log);
        int frames = 0;
        // The cap of 1000 frames ends the loop if the wait never finishes, and the range check
        // then fails. The expected counts, 60 and 120, allow one frame either way.
        while (log.Count < 2 && frames < 1000) { Engine.Step(); frames++; }
        Assert.InRange(frames, minFrames, maxFrames);
    }

    [Fact]
    public void Real_time_wait_ignores_a_stopped_clock()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        Time.TimeScale = 0;
        var log = new List<string>();
        h.StartSequence(Record(log, new WaitRealSeconds(0.5f), "real"));
        h.StartSequence(Record(log, new WaitSeconds(0.5f), "scaled"));
        // Runs twice the length of both waits. With the time scale at zero the scaled one makes no
        // progress at all.
        Engine.StepSeconds(1f);
        Assert.Contains("real", log);
        Assert.DoesNotContain("scaled", log);
    }

    [Fact]
    public void Sequences_end_with_their_object()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var s = h.StartSequence(Record(log, new WaitSeconds(0.5f), "late"));
        SceneObject.Destroy(h.SceneObject);
        Engine.StepSeconds(1f);
        // A sequence cut off by its object's destruction counts as done, although its last line
        // never ran.
        Assert.True(s.IsDone);
        Assert.DoesNotContain("late", log);
    }

    [Fact]
    public void Nested_sequences_run_inside_their_parent()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // Yielding another enumerator suspends the outer body until the inner one has
            // finished, which puts "outer" last.
            yield return Record(log, new WaitSeconds(0.1f), "inner");
            log.Add("outer");
        }
        h.StartSequence(Outer());
        Engine.StepSeconds(0.5f);
        Assert.Equal(new[] { "begin", "inner", "outer" }, log);
    }

    [Fact]
    public void Tween_moves_with_delay_and_ease_completes_once_and_stops_with_its_object()
    {
        var o = new SceneObject("o");
        int done = 0;
        // The delay comes on top of the duration: movement runs from 0.5 s to 1.5 s. The checks
        // fall at 0.5 s (still 0), 1 s (about 5) and 2 s (at 10).
        Tween.Move(o, new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.InOutSine).OnComplete(() => done++);
        Engine.StepSeconds(0.5f);
        Assert.Equal(0f, o.Transform.Position.X, 3);
        Engine.StepSeconds(0.5f);
        Assert.InRange(o.Transform.Position.X, 4.5f, 5.5f); // half-way on a symmetric ease
        Engine.StepSeconds(1f);
        Assert.Equal(10f, o.Transform.Position.X, 3);
        // Half a second has passed since the end, so a callback repeated on later frames would
        // show here.
        Assert.Equal(1, done);

        var gone = new SceneObject("gone");
        Tween.Scale(gone, Vector3.Zero, 1f).OnComplete(() => done++);
        SceneObject.Destroy(gone);
        Engine.StepSeconds(2f);
        // The tween would have ended after 1 s. Two seconds later the count is unchanged, so
        // losing the object does not count as completion.
        Assert.Equal(1, done);
    }

    [Fact]
    public void Named_tweens_stop_by_id_and_unscaled_tweens_run_while_the_game_is_paused()
    {
        var o = new SceneObject("o");
        float value = 0;
        Tween.Value(o, 0, 1, 1f, v => value = v).SetId("x").SetIgnoreTimeScale();
        Time.TimeScale = 0;
        Engine.StepSeconds(0.5f);
        Assert.InRange(value, 0.4f, 0.6f);
        Tween.Stop(o, "x");
        Engine.StepSeconds(1f);
        // Without the stop, another second would have carried the value to 1; it stays near the
        // 0.5 it had reached.
        Assert.InRange(value, 0.4f, 0.6f);
        Assert.False(Tween.IsTweening(o));
    }
}
