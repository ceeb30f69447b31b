using System.Diagnostics.CodeAnalysis;
using Braidly.Engine;
using Braidly.Engine.UI;
using Braidly.Game.Tests.Foundation;
using Braidly.Rope.Blueprints;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.EndToEnd;

/// <summary>
/// The whole game booted headless from its launch scene with the shipped tables and the real rope solver. The level a
/// test wins is a small fixture of two crossed ropes put in place of a table row as the tables arrive (the row keeps
/// its ID, level, coins and gift progress); the level that follows is the shipped one. The player starts a level by a
/// tap on the screen, moves pins by taps on the pin and on the bottom, and presses window buttons through the UI hit
/// test, the way a person would.
/// </summary>
public abstract class WholeGameTestBase : GameTestBase
{
    protected const string FixtureScene = "crossed-pair", SpecialFixtureScene = "crossed-pair-challenge";

    /// <summary>The fixture's step budget; one move wins it.</summary>
    protected const int FixtureSteps = 3;

    /// <summary>The one move that uncrosses the fixture: both ropes come free together, which adds two keys.</summary>
    protected static readonly PinMove Untangle = new("pin1", "pina");

    protected const int KeysForTwoRopes = 2;

    protected readonly List<int> Results = new();
    protected readonly List<int> KeysAdded = new();
    protected int LevelStarts;

    protected static GameControl Game => GameControl.Instance;
    protected static DataControl Data => DataControl.Instance;
    protected static PlayerVo Player => DataControl.Instance.Player;
    protected static MainUI Main => MainUI.instance ?? throw new InvalidOperationException("no main screen");
    protected static GameStage Stage => GameControl.Instance.currGameStage ?? throw new InvalidOperationException("no stage in play");

    protected WholeGameTestBase()
    {
        SecretBox.KeyDirectory = DataDir;
        SdkSettings.Current = new SdkSettings(); // offline: the reward layer stays off unless a test starts the service
    }

    // ---- the shipped tables, read before the game boots to choose a level ----

    protected static List<SceneVo> ShippedLevels() =>
        DataTable<SceneVo>.Parse<SceneMap>(File.ReadAllText(Path.Combine(AppPaths.AssetsRoot, "StreamingAssets", "Stage.json"))).data;

    protected static List<StageSpecialVo> ShippedChallenges() =>
        DataTable<StageSpecialVo>.Parse<StageSpecialMap>(File.ReadAllText(Path.Combine(AppPaths.AssetsRoot, "StreamingAssets", "StageSpecial.json"))).data;

    /// <summary>
    /// The first of <paramref name="count"/> levels in a row past the first (whose guide covers the board) and before
    /// the last, none of which unlocks a challenge, is the rating level or fills the gift bar: each win goes straight
    /// from the result window to the next level.
    /// </summary>
    protected static int PlainLevel(int count = 1)
    {
        var levels = ShippedLevels();
        var unlocks = ShippedChallenges().Select(c => c.Unlock).ToHashSet();
        bool plain(int l) => levels.Any(r => r.Level == l && r.GiftProgress < 100) && !unlocks.Contains(l) && l != MainUI.RatingLevel;
        var first = Enumerable.Range(2, Math.Max(0, levels.Count - 1 - count))
            .FirstOrDefault(l => Enumerable.Range(l, count).All(plain), 0);
        Assert.True(first > 0, $"the level table has no {count} plain levels in a row");
        return first;
    }

    // ---- boot ----

    /// <summary>
    /// Boots the game in the test's fresh session at <paramref name="level"/> (the desktop app's --level). As soon as the tables
    /// and the record are in, and before the launch scene reads them, <paramref name="tablesArrived"/> may change them.
    /// With <paramref name="startSdk"/> the launch scene starts the SDK against <see cref="SdkSettings.Current"/>.
    /// Returns once the level's ropes stand.
    /// </summary>
    protected GameStage Boot(int level, Action<DataControl>? tablesArrived = null, bool startSdk = false, Action? beforeLaunch = null)
    {
        BonusMgr.Ins.IsGuide = 1; // a returning player: the first-level guide and the rating offer were seen before
        BonusMgr.Ins.IsFiveStar = 1;
        beforeLaunch?.Invoke();
        GameStartup.StartSdk = startSdk ? () => SDKMgr.Ins.Init() : null;
        GameStartup.StartLevel = level;
        bool edited = false;
        // The tables arrive on the main-thread queue; the launch scene reads them in a later frame's update, so the end
        // of the frame they arrive in comes first.
        void EditTables()
        {
            if (edited || !DataControl.HasInstance || !Data.IsLoaded) return;
            edited = true;
            tablesArrived?.Invoke(Data);
        }
        EngineLoop.FrameEnded += EditTables;
        try
        {
            GameStartup.Boot();
            GameManager.endGameHandler += Results.Add;
            GameManager.changeKeyHandler += KeysAdded.Add;
            GameManager.startHandler += () => LevelStarts++;
            Assert.True(EngineLoop.PumpUntil(() => GameControl.HasInstance && GameControl.Instance.currGameStage is { ropeInited: true }, TimeSpan.FromSeconds(60)), "the first level did not stand");
        }
        finally
        {
            EngineLoop.FrameEnded -= EditTables;
            GameStartup.StartLevel = null;
        }
        Assert.True(edited, "the tables never arrived");
        Assert.Empty(Data.loadErrors);
        EngineLoop.Step(30); // the ropes settle onto each other
        return Stage;
    }

    // ---- the fixture level ----

    /// <summary>Turns the table row into the fixture: two crossed ropes, a step budget, the row's coins and gift progress.</summary>
    protected static void PlaceFixture(SceneVo row)
    {
        (row.Scene, row.RopeNum, row.RopePrefab, row.RequireType, row.Value) = (FixtureScene, 2, "rope2", 1, FixtureSteps);
        RegisterCrossedPair(FixtureScene, k => LevelName.Normal(row.Level).BlueprintPath(k));
    }

    /// <summary>Turns the challenge row into the fixture with a step budget; it keeps its ID, unlock level, price and reward.</summary>
    protected static void PlaceFixture(StageSpecialVo row)
    {
        (row.Scene, row.RopeNum, row.RopePrefab, row.Type, row.Value) = (SpecialFixtureScene, 2, "rope2", 1, FixtureSteps);
        RegisterCrossedPair(SpecialFixtureScene, k => LevelName.Special(row.Level).BlueprintPath(k));
    }

    /// <summary>
    /// Two ropes hanging crossed, the first one in front: rope 1 from the left of the bar to the third of four bottoms,
    /// rope 2 from the right to the second. Pin 1 to the first bottom uncrosses them.
    /// </summary>
    private static void RegisterCrossedPair(string scene, Func<int, string> blueprintPath)
    {
        var bottoms = new[] { new Vector3(-0.9f, -2.5f, 0), new Vector3(-0.3f, -2.5f, 0), new Vector3(0.3f, -2.5f, 0), new Vector3(0.9f, -2.5f, 0) };
        var anchors = new[] { new Vector3(-0.3f, 2.3f, -0.08f), new Vector3(0.3f, 2.3f, 0.08f) };
        var ends = new[] { bottoms[2] + new Vector3(0, 0.3f, 0), bottoms[1] + new Vector3(0, 0.3f, 0) };
        var layout = new LevelLayout
        {
            Bottoms = bottoms.Select((b, j) => new LevelLayout.BottomLayout { Name = "pin" + (char)('a' + j), Position = LevelLayout.FromVector(b) }).ToList(),
        };
        Resources.Register(LevelLayout.ResourceFolder + scene, new TextAsset { Name = scene, Bytes = System.Text.Encoding.UTF8.GetBytes(layout.ToJson()) });
        for (int k = 0; k < 2; k++)
            Resources.Register(blueprintPath(k + 1), RopeBlueprint.CreateStraight(anchors[k], ends[k], 40));
    }

    // ---- playing ----

    /// <summary>A tap on the empty screen over the board starts the level on the level face.</summary>
    protected static void TapToStart()
    {
        Assert.Equal(GameStatus.INIT, Game.currStatus);
        LevelPlayer.Tap(new Vector2(Screen.Width / 2f, Screen.Height * 0.45f));
        Assert.Equal(GameStatus.START, Game.currStatus);
        Assert.False(Shown(Main.startBtn));
        Assert.True(Shown(Main.replayBtn));
    }

    /// <summary>Plays one move by a tap on the pin and a tap on the bottom.</summary>
    protected static void Play(PinMove move)
    {
        var failure = LevelPlayer.PlayMove(Stage, move);
        Assert.True(failure == null, $"{move}: {failure}");
    }

    /// <summary>Runs frames until <paramref name="done"/>, at most <paramref name="seconds"/> of game time.</summary>
    protected static void Until(Func<bool> done, float seconds, string what) =>
        Assert.True(EngineLoop.StepUntil(done, seconds), what + " within " + seconds + " s");

    /// <summary>Runs frames until <paramref name="done"/>, waiting on the wall clock for web replies.</summary>
    protected void Pump(Func<bool> done, string what) =>
        Assert.True(EngineLoop.PumpUntil(done, TimeSpan.FromSeconds(30)), what + " within 30 s; the game logged last:\n" + LastLogged(12));

    private string LastLogged(int count)
    {
        lock (Lines) return string.Join("\n", Lines.Skip(Math.Max(0, Lines.Count - count)).Select(l => l.Level + " " + l.Text));
    }

    /// <summary>The untangling move, then the win: every pin gone, <c>ToEndGame(1)</c> and the status <c>END</c>.</summary>
    protected void WinByUntangling()
    {
        var stage = Stage;
        int before = Results.Count;
        Assert.Equal(new[] { "pinc", "pinb" }, stage.ropePins.Select(p => p.Require<Pin>().currBottom));
        var ropes = stage.solver.Actors;
        // The ropes swing for a while after the level loads; they come to rest crossed.
        Until(() => Gap(ropes[0], ropes[1]) < stage.currCheckCrossDist, 3, "the fixture's ropes hang crossed");
        Play(Untangle);
        Assert.Equal(FixtureSteps - 1, stage.currStep);
        Until(() => Results.Count > before, 12, "the level is won");
        Assert.Equal(new[] { 1 }, Results.Skip(before));
        Assert.Equal(GameStatus.END, Game.currStatus);
        Assert.Empty(stage.ropePins);
    }

    private static float Gap(Braidly.Rope.Components.RopeActor a, Braidly.Rope.Components.RopeActor b)
    {
        float min = float.MaxValue;
        for (int i = 0; i < a.ParticleCount; i++)
            for (int j = 0; j < b.ParticleCount; j++)
                min = MathF.Min(min, Vector3.Distance(a.GetParticlePosition(i), b.GetParticlePosition(j)));
        return min;
    }

    /// <summary>The stage of the level just loaded, once its ropes stand.</summary>
    protected static GameStage NextStage(GameStage previous)
    {
        Until(() => GameControl.Instance.currGameStage is { } stage && stage != previous && stage.ropeInited, 10, "the next level stands");
        return Stage;
    }

    /// <summary>Opens the first chest of the open key chest window and lets its prize (coins or a skin) arrive.</summary>
    protected static RewardLuckUI OpenFirstChest()
    {
        var chest = Window<RewardLuckUI>();
        Assert.True(chest != null, "no key chest window");
        Assert.False(Shown(Descendant(chest, "btn_close")));
        Press(Descendant(chest, "item_chest0").Transform.Require("chest").SceneObject);
        EngineLoop.StepSeconds(1.3f);
        LandCoin();
        Assert.True(Shown(Descendant(chest, "btn_close")));
        return chest;
    }

    // ---- the screens ----

    protected static bool Shown([NotNullWhen(true)] SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    protected static T? Window<T>() where T : Behaviour =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault(w => !w.IsDestroyed && w.SceneObject.ActiveInHierarchy);

    protected static int Windows(string name) => Main.Transform.Children.Count(c => c.SceneObject.Name == name && !c.SceneObject.IsDestroyed);

    protected static string TextOf(SceneObject o) => o.Require<Text>().Content;

    protected static SceneObject Descendant(Behaviour wnd, string name)
    {
        var t = wnd.Transform.FindDeep(name);
        Assert.True(t != null, $"{wnd.Name} has no {name}");
        return t.SceneObject;
    }

    /// <summary>Presses a button at its centre through the pointer; the UI hit test must find the button there.</summary>
    protected static void Press(SceneObject? button)
    {
        Assert.NotNull(button);
        Assert.True(Shown(button), $"{button.Name} is not shown");
        Screens.ScreenTestBase.WaitOutInterstitial();
        Canvas.ForceUpdateCanvases();
        var at = RectTransform.Of(button).ScreenRect.Center;
        var hit = EventSystem.RaycastAll(at);
        Assert.True(IsWithin(hit, button), $"a press on {button.Name} hits {hit?.Name ?? "nothing"}");
        HeadlessInput.Tap(at);
    }

    private static bool IsWithin(SceneObject? hit, SceneObject target)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == target.Transform) return true;
        return false;
    }

    /// <summary>Lets a coin flight land.</summary>
    protected static void LandCoin() => EngineLoop.StepSeconds(MoneyFlight.Seconds + 0.3f);

    /// <summary>The player record as it is on disk.</summary>
    protected PlayerVo Saved()
    {
        using var f = File.OpenRead(Path.Combine(DataDir, DataControl.SaveFileName));
        return PlayerSaveFormat.Read(f);
    }

}
