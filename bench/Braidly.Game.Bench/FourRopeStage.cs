using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Bench;

/// <summary>
/// The whole game on the headless backend (tables, main screen) with a four-rope level of 64 particles per rope: the
/// ropes hang from the anchor bar to four of five bottoms, either crossed (neighbours swap bottoms, so every rope
/// stays tangled) or apart (straight down, every rope free: the check compares every pair in full).
/// </summary>
public static class FourRopeStage
{
    public const int Level = 990, Particles = 64;
    public const string Scene = "bench4";

    public static GameStage Start(string dataDir, bool crossed)
    {
        GameSession.Begin();
        Log.ToConsole = false;
        Directory.CreateDirectory(dataDir);
        AppPaths.SetPersistentDataPath(dataDir);
        GameStartup.Register();
        GameStartup.StartSdk = null;
        GameStartup.StartLevel = null;
        var data = DataControl.Instance;
        data.initDataMap();
        if (!EngineLoop.PumpUntil(() => data.IsLoaded || data.HasLoadError, TimeSpan.FromSeconds(30)) || data.HasLoadError)
            throw new InvalidOperationException("the tables did not load: " + string.Join("; ", data.loadErrors));
        BonusMgr.Ins.IsGuide = 1;
        UiControl.Instance.init();
        EngineLoop.Step(1);
        Register(crossed);
        var game = GameControl.Instance;
        game.isSpecialLevel = false;
        game.currSpecialVo = null;
        game.currSceneVo = new SceneVo
        {
            ID = 99990, Level = Level, Scene = Scene, RequireType = 0, RopeNum = 4, RopePrefab = "rope4",
            BGC = "2E4A3F", Acolor = "E53935", Bcolor = "43A047", Ccolor = "1E88E5", Dcolor = "FDD835",
        };
        data.Player.currLevel = Level;
        SceneManager.LoadNow(Scene);
        EngineLoop.Step(30); // the ropes settle onto each other
        (UiControl.Instance.mainui ?? throw new InvalidOperationException("the main screen is not up")).startGame();
        return game.currGameStage ?? throw new InvalidOperationException("the level did not start");
    }

    private static void Register(bool crossed)
    {
        var bottoms = Enumerable.Range(0, 5).Select(j => new Vector3((j - 2) * 0.6f, -2.5f, 0)).ToArray();
        var layout = new LevelLayout
        {
            Bottoms = bottoms.Select((b, j) => new LevelLayout.BottomLayout { Name = "pin" + (char)('a' + j), Position = LevelLayout.FromVector(b) }).ToList(),
        };
        Resources.Register(LevelLayout.ResourceFolder + Scene, new TextAsset { Name = Scene, Bytes = System.Text.Encoding.UTF8.GetBytes(layout.ToJson()) });
        // crossed: rope k hangs from the bar and ends above its neighbour's bottom; apart: it hangs straight down to its own
        int[] endsAt = crossed ? new[] { 1, 0, 3, 2 } : new[] { 0, 1, 3, 4 };
        for (int k = 0; k < 4; k++)
        {
            float x = crossed ? (k - 1.5f) * 0.5f : bottoms[endsAt[k]].X;
            var anchor = new Vector3(x, 2.3f, (k % 2 == 0 ? -1 : 1) * 0.08f);
            var end = bottoms[endsAt[k]] + new Vector3(0, 0.3f, 0);
            Resources.Register(LevelName.Normal(Level).BlueprintPath(k + 1), RopeBlueprint.CreateStraight(anchor, end, Particles));
        }
    }
}
