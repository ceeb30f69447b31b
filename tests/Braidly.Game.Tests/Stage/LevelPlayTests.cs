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

    private GameStage StartScene(string scene)
    {
        var special = Data.specialMap.data.FirstOrDefault(s => s.Scene == scene);
        return special != null ? StartSpecial(special) : StartLevel(Data.sceneMap.data.First(r => r.Scene == scene).Level);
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

    [Fact]
    public void TwoRopeLevel_PlayedFromTheFirstTapByTapsOnPinsAndBottoms_EndsWon()
    {
        var layout = LevelLayout.Parse(Resources.Load<TextAsset>(LevelLayout.ResourceFolder + "level1").Text);
        Game.loadCurrScene();
        EngineLoop.Step(2);
        var stage = Stage;
        Assert.Equal(2, stage.ropePins.Count);
        Assert.Equal(GameStatus.INIT, Game.currStatus);

        var first = layout.Solution[0];
        HeadlessInput.Tap(ScreenPoint(stage.getPinByName(first.Pin), 0.28f)); // the first tap lands on the start prompt
        Assert.Equal(GameStatus.START, Game.currStatus);
        foreach (var move in layout.Solution)
            if (stage.getPinByName(move.Pin).ActiveSelf) MoveByTaps(move.Pin, move.Bottom);

        Assert.True(EngineLoop.StepUntil(() => Results.Count > 0, 12), $"not won; pins left: {ActivePins}");
        Assert.Equal(new[] { 1 }, Results);
        Assert.Equal(GameStatus.END, Game.currStatus);
        Assert.Empty(stage.ropePins);
    }
}
