using Braidly.Desktop.Host;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Foundation;

public class ControllerAndFlowTests : GameTestBase
{
    [Fact]
    public void Controllers_are_single_live_on_a_surviving_holder_and_set_gravity()
    {
        var gc = GameControl.Instance;
        Assert.Same(gc, GameControl.Instance);
        Assert.Equal("BaseControl", gc.SceneObject.Name);
        Assert.Equal(new Vector3(0, -14, 0), Physics.Gravity);
        Assert.NotNull(gc.m_Bg);
        Assert.True(gc.m_Bg.Loop);
        Assert.False(gc.m_Bg.IsPlaying);

        // The controller has to outlive a real scene change. LoadScene is followed by one frame so
        // that the load has happened before the holder is checked.
        SceneManager.Register("other", () => new SceneObject("x"));
        SceneManager.LoadScene("other");
        EngineLoop.Step();
        Assert.False(gc.IsDestroyed);
        Assert.Same(gc, GameControl.Instance);
        Assert.NotSame(gc.SceneObject, DataControl.Instance.SceneObject); // each type has its own holder
    }

    [Fact]
    public void An_existing_controller_in_the_scene_is_adopted_and_kept_across_loads()
    {
        // The component is placed before Instance is first read, so the getter has to find this
        // one rather than make its own, and has to move its object to the survivor scene.
        var obj = new SceneObject("placed");
        var placed = obj.AddComponent<SettingControl>();
        Assert.Same(placed, SettingControl.Instance);
        Assert.Equal(SceneManager.SurvivorScene, obj.SceneName);
    }

    private void BootToFirstLevel()
    {
        RegisterBareLevelScenes();
        SceneManager.LoadNow(GameStartup.LaunchScene);
        // HasInstance is tested first so that polling does not itself create the controller
        // through Instance. A matching currScene is not enough, because the load behind it may
        // still be pending.
        Assert.True(EngineLoop.PumpUntil(() => GameControl.HasInstance && GameControl.Instance.currScene == "level1" && !SceneManager.IsLoadPending,
            TimeSpan.FromSeconds(30)));
        EngineLoop.Step();
    }

    [Fact]
    public void Start_up_loads_the_current_level_after_the_data_and_the_main_screen_exists()
    {
        BootToFirstLevel();
        var gc = GameControl.Instance;
        Assert.Equal("level1", SceneManager.ActiveSceneName);
        Assert.Equal("launch", gc.prevScene);
        Assert.Equal(1, gc.currSceneVo!.Level);
        Assert.Equal(GameStatus.INIT, gc.currStatus);
        Assert.NotNull(UiControl.Instance.mainui);
        Assert.True(File.Exists(Path.Combine(DataDir, "player.save")));
        Assert.True(Logged("initGame"));
    }

    [Fact]
    public void Start_skins_are_worn_per_type_added_to_the_bag_once_and_saved_and_an_unknown_id_is_left_out()
    {
        // 4003 and 4001 compete for the first slot and the later entry is worn, so currSkinlv1
        // ends at 4001 while the bag holds both. 99999 matches no skin and leaves only a warning.
        GameStartup.StartSkins = new[] { 4003, 4104, 4205, 4001, 99999 };
        // StartSkins is static, so it is cleared even when the boot fails; otherwise a later boot
        // in the same process would wear these skins too.
        try { BootToFirstLevel(); }
        finally { GameStartup.StartSkins = null; }
        var player = DataControl.Instance.Player;
        Assert.Equal((4001, 4104, 4205), (player.currSkinlv1, player.currSkinlv2, player.currSkinlv3));
        foreach (int id in new[] { 4001, 4003, 4104, 4205 }) Assert.Single(player.skinBag, id);
        Assert.DoesNotContain(99999, player.skinBag);
        Assert.True(LoggedContaining(DebugLevel.Warning, "no skin 99999"));
        using var file = File.OpenRead(Path.Combine(DataDir, "player.save"));
        var saved = PlayerSaveFormat.Read(file);
        Assert.Equal((4001, 4104, 4205), (saved.currSkinlv1, saved.currSkinlv2, saved.currSkinlv3));
    }

    private static void TapEmptyScreen() => HeadlessInput.Tap(new Vector2(5, Screen.Height / 2f)); // the banner lies along the bottom

    [Fact]
    public void Tap_starts_the_level_once_and_the_first_level_opens_the_guide_only_the_first_time()
    {
        BootToFirstLevel();
        var gc = GameControl.Instance;
        TapEmptyScreen();
        Assert.Equal(GameStatus.START, gc.currStatus);
        Assert.Equal(1, BonusMgr.Ins.IsGuide);
        Assert.True(gc.isShowSet); // the guide is up
        // A direct second call while the status is START must do nothing. The log text carries the
        // status the start came from, so a single "StartGame:INIT" shows one start.
        gc.StartGame();
        Assert.Equal(1, CountLogged("StartGame:INIT"));

        // The guide left this flag raised, and a raised flag blocks the starting tap, so it is
        // lowered by hand before the second round.
        gc.isShowSet = false;
        gc.initGame();
        TapEmptyScreen();
        Assert.Equal(GameStatus.START, gc.currStatus);
        Assert.False(gc.isShowSet); // guide flag already set: no second guide
    }

    /// <summary>
    /// Each case breaks just one condition for starting: the first has the right status but a
    /// screen up, the second has no screen up but a finished level.
    /// </summary>
    [Theory]
    [InlineData(true, GameStatus.INIT)]   // a modal screen is up
    [InlineData(false, GameStatus.END)]   // level already won
    public void Tap_does_not_start_while_a_screen_is_up_or_after_the_level(bool showSet, GameStatus status)
    {
        BootToFirstLevel();
        var gc = GameControl.Instance;
        gc.isShowSet = showSet;
        gc.currStatus = status;
        TapEmptyScreen();
        Assert.Equal(status, gc.currStatus);
    }

    private sealed class UiElement : Behaviour, ISelectable, IPointerClickHandler
    {
        public bool Interactable => true;
        /// <summary>
        /// Empty on purpose for the test: the click sound it expects must come from the tap
        /// handling, not from the element.
        /// </summary>
        public void OnPointerClick(PointerEventData e) { }
    }

    private sealed class FixedRaycaster : IPointerRaycaster
    {
        public SceneObject? Hit;
        public int Order => 0;
        /// <summary>
        /// Ignores the point and reports Hit everywhere, so a tap on the otherwise empty spot lands
        /// on the button.
        /// </summary>
        public SceneObject? Raycast(Vector2 screen) => Hit;
    }

    [Fact]
    public void Tap_on_a_UI_element_plays_the_click_and_does_not_start()
    {
        BootToFirstLevel();
        var audio = EngineLoop.Headless;
        Resources.Register("AudioClip/ui_click", new AudioClip { Name = "ui_click" });
        var button = new SceneObject("button");
        button.AddComponent<UiElement>();
        EventSystem.AddRaycaster(new FixedRaycaster { Hit = button });
        TapEmptyScreen();
        Assert.Equal(GameStatus.INIT, GameControl.Instance.currStatus);
        Assert.Contains("ui_click", audio!.PlayedClips);

        GameManager.meffectAble = false;
        audio.PlayedClips.Clear();
        TapEmptyScreen();
        Assert.Empty(audio.PlayedClips);
    }

    /// <summary>
    /// Traces the reports: a win from INIT adds nothing, the first from START adds 1 and sets END,
    /// and the repeat is dropped because the status is no longer START. A loss is still accepted
    /// after END and adds 0.
    /// </summary>
    [Fact]
    public void Win_is_reported_once_and_only_from_START()
    {
        var gc = GameControl.Instance;
        var ends = new List<int>();
        GameManager.endGameHandler += ends.Add;
        gc.currStatus = GameStatus.INIT;
        gc.endGameWin();
        Assert.Empty(ends);
        gc.currStatus = GameStatus.START;
        gc.endGameWin();
        gc.endGameWin();
        Assert.Equal(new[] { 1 }, ends);
        Assert.Equal(GameStatus.END, gc.currStatus);
        gc.endGameLost();
        Assert.Equal(new[] { 1, 0 }, ends);
        Assert.Equal(GameStatus.LOST, gc.currStatus);
    }

    [Fact]
    public void Slow_motion_requests_are_recorded_and_a_second_one_while_pending_is_ignored()
    {
        var gc = GameControl.Instance;
        GameManager.ToSlowCamera(0.5f, 1f);
        Assert.True(gc.isSlow);
        // The second request leaves slowTime at 0.5 but does overwrite delaySlowTime with 3. The
        // wait already running keeps its first length of 1 s, which is why 1.1 s is enough below.
        GameManager.ToSlowCamera(0.2f, 3f);
        Assert.Equal(0.5f, gc.slowTime);
        Assert.Equal(3f, gc.delaySlowTime);
        Time.TimeScale = 0; // the wait runs in real time
        EngineLoop.StepSeconds(1.1f);
        Assert.False(gc.isSlow);
        Assert.Equal(1f, gc.slowTime);
        // A negative delay sets the speed without starting a wait, so isSlow stays false and 0.3
        // is not reset.
        GameManager.ToSlowCamera(0.3f, -1f);
        Assert.Equal(0.3f, gc.slowTime);
        Assert.False(gc.isSlow);
    }

    /// <summary>Stands in for the Android host's Java side: records the tool-kit calls.</summary>
    private sealed class RecordingJava : IAndroidJava
    {
        public readonly List<(double At, string Method, object[] Args)> Calls = new();
        public object FindClass(string className) => className;
        public object? GetStatic(object javaClass, string field) => "activity";
        public object? CallStatic(object javaClass, string method, params object[] args) => "toolkit";
        public object? Call(object javaObject, string method, params object[] args)
        {
            // The engine time is kept with each call so that a test can measure the gap between
            // pulses.
            Calls.Add((Time.Elapsed, method, args));
            return null;
        }
    }

    [Fact]
    public void A_burst_of_three_pulses_runs_0_2_s_apart_then_the_counters_reset()
    {
        var java = new RecordingJava();
        // The host must be in place before PlayerControl.Instance is first read, since the
        // "create" call is expected as soon as the controller exists.
        AndroidJava.Host = java;
        var pc = PlayerControl.Instance;
        Assert.Contains(java.Calls, c => c.Method == "create");
        pc.currVNum = 3;
        // Zero is the request for a pulse, and currVNum is how many the burst should have. Three
        // pulses 0.2 s apart span about 0.4 s, well inside the 1.5 s stepped.
        pc.vibratetime = 0;
        EngineLoop.StepSeconds(1.5f);
        var pulses = java.Calls.Where(c => c.Method == "getVibrator").ToList();
        Assert.Equal(3, pulses.Count);
        Assert.All(pulses, p => Assert.Equal(new object[] { "50", "10" }, p.Args));
        Assert.InRange(pulses[1].At - pulses[0].At, 0.19, 0.25);
        Assert.Equal(0, pc.currVNum);
        Assert.Equal(0, pc.vibratenum);
    }

    /// <summary>
    /// A vibratetime still at 0 means the request is pending. No currVNum is set here, so switching
    /// vibration on yields a single pulse.
    /// </summary>
    [Fact]
    public void Vibration_switched_off_keeps_the_request_until_it_is_switched_on()
    {
        var java = new RecordingJava();
        AndroidJava.Host = java;
        var pc = PlayerControl.Instance;
        GameManager.shakeAble = false;
        pc.vibratetime = 0;
        EngineLoop.StepSeconds(0.5f);
        Assert.Equal(0f, pc.vibratetime);
        Assert.DoesNotContain(java.Calls, c => c.Method == "getVibrator");
        GameManager.shakeAble = true;
        EngineLoop.Step(2);
        Assert.Single(java.Calls, c => c.Method == "getVibrator");
    }

    [Fact]
    public void Without_an_Android_host_or_a_bridge_there_is_no_tool_kit_and_no_pulse()
    {
        var pc = PlayerControl.Instance;
        Assert.Null(pc.androidRemotePlexa);
        Assert.Null(GameSDK.StartedGamePlat);
        pc.vibratetime = 0;
        EngineLoop.Step(3);
        // The request is used up even with nothing to vibrate: vibratetime returns to 1 and no
        // pulse is counted.
        Assert.Equal(1f, pc.vibratetime);
        Assert.Equal(0, pc.vibratenum);
    }

    [Fact]
    public void On_the_desktop_a_burst_of_vibration_pulses_shakes_the_window_once_a_pulse()
    {
        Assert.NotNull(GameSDK.GamePlat); // the desktop bridge, with the host stand-in
        var pc = PlayerControl.Instance;
        float before = EngineLoop.Headless!.ShakeSeconds;
        pc.vibratetime = 0;
        pc.currVNum = 3; // what the result window asks for when its coins arrive
        EngineLoop.StepSeconds(1f);
        // ShakeSeconds is a running total, so the value from before the burst is subtracted; each
        // of the three pulses adds one DesktopHost.ShakeSeconds.
        Assert.Equal(3 * DesktopHost.ShakeSeconds, EngineLoop.Headless.ShakeSeconds - before, 4);
        Assert.Equal((0, 0), (pc.vibratenum, pc.currVNum)); // the burst is over
    }
}

public class EventHubTests : GameTestBase
{
    [Fact]
    public void Listeners_run_in_order_a_double_registration_runs_twice_and_one_removal_leaves_one()
    {
        GameManager.ToInitGame(); // no listener: nothing happens
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        GameManager.handler += a;
        GameManager.handler += b;
        GameManager.handler += a;
        GameManager.ToInitGame();
        Assert.Equal(new[] { "a", "b", "a" }, calls);
        calls.Clear();
        // Removal takes the last matching registration, so a, b, a becomes a, b and not b, a.
        GameManager.handler -= a;
        GameManager.ToInitGame();
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    /// <summary>
    /// Adding to a delegate is a read followed by a write, so unsynchronised threads could
    /// overwrite each other's change. Each listener adds 1, which makes the total the number still
    /// registered: 800, then 300 after 500 removals.
    /// </summary>
    [Fact]
    public void Registration_from_many_threads_loses_nothing()
    {
        int count = 0;
        var listeners = Enumerable.Range(0, 800).Select(_ => (Action<int>)(n => Interlocked.Add(ref count, n))).ToArray();
        Parallel.ForEach(listeners, new ParallelOptions { MaxDegreeOfParallelism = 8 }, l => GameManager.changeKeyHandler += l);
        GameManager.ToChangeKey(1);
        Assert.Equal(800, count);
        Parallel.ForEach(listeners.Take(500), new ParallelOptions { MaxDegreeOfParallelism = 8 }, l => GameManager.changeKeyHandler -= l);
        count = 0;
        GameManager.ToChangeKey(1);
        Assert.Equal(300, count);
    }
}
