using Braidly.Engine;
using Braidly.Rope.Components;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

public class LevelPlayTests : StageTestBase
{
    public static IEnumerable<object[]> ShippedScenes()
    {
        var assets = AppPaths.AssetsRoot;
        foreach (var r in DataTable<SceneVo>.Parse<SceneMap>(File.ReadAllText(Path.Combine(assets, "StreamingAssets", "Stage.json"))).data)
            yield return new object[] { r.Scene };
        foreach (var s in DataTable<StageSpecialVo>.Parse<StageSpecialMap>(File.ReadAllText(Path.Combine(assets, "StreamingAssets", "StageSpecial.json"))).data)
            yield return new object[] { s.Scene };
    }

    /// <summary>Loads a shipped level by its scene name, as the game would for its row.</summary>
    private GameStage StartScene(string scene)
    {
        var special = Data.specialMap.data.FirstOrDefault(s => s.Scene == scene);
        Game.isSpecialLevel = special != null;
        Game.currSpecialVo = special;
        Game.currSceneVo = special == null ? Data.sceneMap.data.First(r => r.Scene == scene) : null;
        if (special == null) Data.playerVo.currLevel = Game.currSceneVo.Level;
        return Load(scene);
    }

    private static float Gap(RopeActor a, RopeActor b)
    {
        float min = float.MaxValue;
        for (int i = 0; i < a.ParticleCount; i++)
            for (int j = 0; j < b.ParticleCount; j++)
                min = MathF.Min(min, Vector3.Distance(a.GetParticlePosition(i), b.GetParticlePosition(j)));
        return min;
    }

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void EveryShippedLevel_StartsTangled_AndItsStoredSolutionPlayedByTapsWinsWithinTheBudget(string scene)
    {
        var layout = LevelLayout.Parse(Resources.Load<TextAsset>(LevelLayout.ResourceFolder + scene).Text);
        var stage = StartScene(scene);
        var actors = stage.solver.Actors;
        foreach (var a in actors)
            Assert.True(actors.Any(b => b != a && Gap(a, b) < stage.currCheckCrossDist), $"{a.Name} of {scene} is free from the start");

        HeadlessInput.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f)); // the first tap starts the level
        Assert.Equal(GameStatus.START, Game.currStatus);
        foreach (var move in layout.Solution)
        {
            if (!stage.getPinByName(move.Pin).ActiveSelf) continue; // its rope already came free
            MoveByTaps(move.Pin, move.Bottom);
            EngineLoop.Step(20);
        }
        Assert.True(EngineLoop.StepUntil(() => Results.Count > 0, 12), $"{scene} was not won; pins left: {ActivePins}");
        Assert.Equal(new[] { 1 }, Results);
        Assert.False(FailScreenOpen);
        if (stage.currStageType == StageRequestType.STEP) Assert.True(stage.currStep >= 0);
    }

    /// <summary>
    /// Two ropes hanging crossed, the first one in front: rope 1 from the left of the bar to the third of four bottoms,
    /// rope 2 from the right to the second. Moving pin 1 to the first bottom uncrosses them.
    /// </summary>
    private void RegisterCrossedLevel()
    {
        var bottoms = new[] { new Vector3(-0.9f, -2.5f, 0), new Vector3(-0.3f, -2.5f, 0), new Vector3(0.3f, -2.5f, 0), new Vector3(0.9f, -2.5f, 0) };
        var anchors = new[] { new Vector3(-0.3f, 2.3f, -0.08f), new Vector3(0.3f, 2.3f, 0.08f) };
        RegisterFixture(new[] { bottoms[2] + new Vector3(0, 0.3f, 0), bottoms[1] + new Vector3(0, 0.3f, 0) }, bottoms, anchors: anchors);
        Data.sceneMap.data.RemoveAll(r => r.Level == FixtureLevel);
        Data.sceneMap.data.Add(FixtureRow(2, requireType: 1, value: 3));
        Data.playerVo.currLevel = FixtureLevel;
    }

    [Fact]
    public void TwoRopeLevel_PlayedFromTheFirstTapByTapsOnPinsAndBottoms_EndsWon()
    {
        RegisterCrossedLevel();
        Game.loadCurrScene();
        EngineLoop.Step(2);
        var stage = Stage;
        Assert.Equal(2, stage.ropePins.Count);
        Assert.Equal(new[] { "pinc", "pinb" }, stage.ropePins.Select(p => p.GetComponent<Pin>().currBottom));
        Assert.Equal(GameStatus.INIT, Game.currStatus);

        HeadlessInput.Tap(ScreenPoint(stage.getPinByName("pin1"), 0.28f)); // the first tap lands on the start prompt
        Assert.Equal(GameStatus.START, Game.currStatus);
        EngineLoop.StepSeconds(1);
        var ropes = stage.solver.Actors;
        Assert.True(Gap(ropes[0], ropes[1]) < stage.currCheckCrossDist, "the ropes do not cross");
        MoveByTaps("pin1", "pina");
        Assert.Equal(2, stage.currStep);

        Assert.True(EngineLoop.StepUntil(() => Results.Count > 0, 12), $"not won; pins left: {ActivePins}");
        Assert.Equal(new[] { 1 }, Results);
        Assert.Equal(new[] { 2 }, KeysAdded);
        Assert.Equal(GameStatus.END, Game.currStatus);
        Assert.Empty(stage.ropePins);
    }
}
