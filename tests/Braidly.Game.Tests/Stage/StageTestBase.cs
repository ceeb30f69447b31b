using Braidly.Engine;
using Braidly.Game.Tests.Foundation;
using Braidly.Rope.Blueprints;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

/// <summary>A headless game with the tables and the main screen, and helpers to start levels and tap pins and bottoms.</summary>
public abstract class StageTestBase : GameTestBase
{
    protected const int FixtureLevel = 99;
    protected readonly DataControl Data;
    protected readonly List<int> KeysAdded = new();
    protected readonly List<int> Results = new();

    protected StageTestBase()
    {
        Data = LoadData();
        BonusMgr.Ins.IsGuide = 1; // the first-level guide was seen: it would cover the board
        UiControl.Instance.init();
        EngineLoop.Step(1);
        GameManager.changeKeyHandler += KeysAdded.Add;
        GameManager.endGameHandler += Results.Add;
    }

    protected static GameControl Game => GameControl.Instance;
    protected static GameStage Stage => GameControl.Instance.currGameStage ?? throw new InvalidOperationException("no stage in play");

    /// <summary>The level row in play.</summary>
    protected static SceneVo LevelRow => GameControl.Instance.currSceneVo ?? throw new InvalidOperationException("no level row in play");

    /// <summary>
    /// Registers the level "fixture" (level 99): straight ropes from the given anchor points (default: along the anchor
    /// bar, <paramref name="anchorSpacing"/> apart) down to the given pin-end points, and the given bottoms named "pina",
    /// "pinb", …; ropes more than 0.45 apart are free from the start.
    /// </summary>
    protected static void RegisterFixture(Vector3[] ropeEnds, Vector3[] bottoms, float anchorSpacing = 0.6f, Vector3[]? anchors = null)
    {
        var layout = new LevelLayout
        {
            Bottoms = bottoms.Select((b, j) => new LevelLayout.BottomLayout { Name = BottomName(j), Position = LevelLayout.FromVector(b) }).ToList(),
        };
        Resources.Register(LevelLayout.ResourceFolder + FixtureScene, new TextAsset { Name = FixtureScene, Bytes = System.Text.Encoding.UTF8.GetBytes(layout.ToJson()) });
        for (int k = 0; k < ropeEnds.Length; k++)
        {
            var anchor = anchors?[k] ?? new Vector3((k - (ropeEnds.Length - 1) / 2f) * anchorSpacing, 2.3f, 0);
            var bp = RopeBlueprint.CreateStraight(anchor, ropeEnds[k], 40);
            Resources.Register(LevelName.Normal(FixtureLevel).BlueprintPath(k + 1), bp);
            Resources.Register(LevelName.Special(FixtureLevel).BlueprintPath(k + 1), bp);
        }
    }

    protected const string FixtureScene = "fixture";

    /// <summary>"pina" for 0, "pinb" for 1, …</summary>
    protected static string BottomName(int index) => "pin" + (char)('a' + index);

    /// <summary>Bottoms in a row at the board's height, 0.6 apart, and ropes ending 0.3 above the first ones.</summary>
    protected static (Vector3[] Ends, Vector3[] Bottoms) Row(int ropes, int bottoms)
    {
        var b = Enumerable.Range(0, bottoms).Select(j => new Vector3((j - (bottoms - 1) / 2f) * 0.6f, -2.5f, 0)).ToArray();
        var ends = Enumerable.Range(0, ropes).Select(k => b[k] + new Vector3(0, 0.3f, 0)).ToArray();
        return (ends, b);
    }

    /// <summary>The row of the fixture level with <paramref name="ropes"/> ropes and that budget; its rope colours are red, green, blue and yellow.</summary>
    protected static SceneVo FixtureRow(int ropes, int requireType = 0, int value = 0) => new()
    {
        ID = 9999, Level = FixtureLevel, Scene = FixtureScene, RequireType = requireType, Value = value, RopeNum = ropes, RopePrefab = "rope" + ropes,
        BGC = "223344", Acolor = "FF0000", Bcolor = "00FF00", Ccolor = "0000FF", Dcolor = "FFFF00",
    };

    /// <summary>Loads the registered fixture level as a normal or a special level and runs its first frame.</summary>
    protected GameStage StartFixture(int ropes, int requireType = 0, int value = 0, bool special = false)
    {
        var row = FixtureRow(ropes, requireType, value);
        if (special)
        {
            Game.isSpecialLevel = true;
            Game.currSpecialVo = new StageSpecialVo
            {
                ID = row.ID, Level = row.Level, Type = requireType, Value = value, Scene = row.Scene, RopeNum = ropes, RopePrefab = row.RopePrefab,
                BGC = row.BGC, Acolor = row.Acolor, Bcolor = row.Bcolor, Ccolor = row.Ccolor, Dcolor = row.Dcolor,
            };
            Game.currSceneVo = null;
        }
        else
        {
            Game.isSpecialLevel = false;
            Game.currSpecialVo = null;
            Game.currSceneVo = row;
            Data.Player.currLevel = FixtureLevel;
        }
        return Load(FixtureScene);
    }

    /// <summary>A fixture of <paramref name="ropes"/> ropes in the first bottoms of a row of <paramref name="bottoms"/>, loaded.</summary>
    protected GameStage StartRowFixture(int ropes, int bottoms, int requireType = 0, int value = 0, bool special = false, float anchorSpacing = 0.6f)
    {
        var (ends, b) = Row(ropes, bottoms);
        RegisterFixture(ends, b, anchorSpacing);
        return StartFixture(ropes, requireType, value, special);
    }

    protected static GameStage Load(string scene)
    {
        SceneManager.LoadNow(scene);
        EngineLoop.Step(1);
        Assert.NotNull(Stage);
        return Stage;
    }

    protected static Vector2 ScreenPoint(SceneObject o, float lift = 0) =>
        ToScreen(o.Transform.Position + new Vector3(0, lift, 0));

    protected static Vector2 ToScreen(Vector3 world)
    {
        var p = SceneLookups.MainCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    protected static SceneObject Bottom(string name) => Stage.Transform.Require("btm/" + name).SceneObject;

    /// <summary>Taps the pin's head.</summary>
    protected static void TapPin(string pin)
    {
        var at = ScreenPoint(Stage.RequirePin(pin), 0.28f);
        var hit = EventSystem.RaycastAll(at);
        Assert.True(hit != null && hit.GetComponentInParent<ClickEventTrigger>() != null, $"a tap on {pin} at {at} hits {hit?.Name} under {hit?.Transform.Parent?.Name}");
        HeadlessInput.Tap(at);
    }

    /// <summary>Taps the bottom at its centre, or at its front edge when something stands in the way of the centre.</summary>
    protected static void TapBottom(string bottom)
    {
        var b = Bottom(bottom);
        var at = ScreenPoint(b);
        if (EventSystem.RaycastAll(at) != b) at = ToScreen(b.Transform.Position + new Vector3(0, 0, -0.22f));
        Assert.True(EventSystem.RaycastAll(at) == b, $"a tap on {bottom} hits {EventSystem.RaycastAll(at)?.Name}");
        HeadlessInput.Tap(at);
    }

    protected static void WaitForRest() => Assert.True(EngineLoop.StepUntil(() => !Stage.moved, 5), "the pin tween did not end");

    /// <summary>Lifts <paramref name="pin"/>, moves it to <paramref name="bottom"/> by taps and waits until it stands again.</summary>
    protected static void MoveByTaps(string pin, string bottom)
    {
        TapPin(pin);
        WaitForRest();
        Assert.True(Stage.RequirePin(pin).Require<Pin>().isUp, $"{pin} did not lift");
        TapBottom(bottom);
        Assert.True(EngineLoop.StepUntil(() => !Stage.moved && Stage.currUpPin == null, 5), $"{pin} did not reach {bottom}");
    }

    protected static int ActivePins => Stage.ropePins.Count(p => p.ActiveSelf);

    protected static bool FailScreenOpen => SceneObject.FindObjectOfType<FailUI>() != null || SceneObject.FindObjectOfType<ClFailUI>() != null;

    public override void Dispose()
    {
        GameManager.changeKeyHandler -= KeysAdded.Add;
        GameManager.endGameHandler -= Results.Add;
        base.Dispose();
    }
}
