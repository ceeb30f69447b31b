/*
 * Runs one test case for each row of the two shipped stage tables. A case finds the level's stored
 * solution, boots the level, checks that each rope starts near another one, and then has
 * LevelPlayer replay the moves by taps until the win.
 */
using Braidly.Engine;
using Braidly.Game.Tests.Foundation;
using Braidly.Rope.Components;

namespace Braidly.Game.Tests.Stage;

/// <summary>The shipped levels as they are in assets: the tables, the layouts, the blueprints and the stored solutions.</summary>
public class ShippedLevelTests : GameTestBase
{
    /// <summary>
    /// The rows are read straight from the asset files, since this static source has no test
    /// instance or booted game to ask.
    /// </summary>
    public static IEnumerable<object[]> ShippedScenes()
    {
        var assets = AppPaths.AssetsRoot;
        foreach (var r in DataTable<SceneVo>.Parse<SceneMap>(File.ReadAllText(Path.Combine(assets, "StreamingAssets", "Stage.json"))).data)
            yield return new object[] { r.Scene };
        foreach (var s in DataTable<StageSpecialVo>.Parse<StageSpecialMap>(File.ReadAllText(Path.Combine(assets, "StreamingAssets", "StageSpecial.json"))).data)
            yield return new object[] { s.Scene };
    }

    internal static float Gap(RopeActor a, RopeActor b)
    {
        // Stays at float.MaxValue if either rope has no particles, so such a rope would count as
        // free.
        float min = float.MaxValue;
        for (int i = 0; i < a.ParticleCount; i++)
            for (int j = 0; j < b.ParticleCount; j++)
                min = MathF.Min(min, Vector3.Distance(a.GetParticlePosition(i), b.GetParticlePosition(j)));
        return min;
    }

    /// <summary>The level's stored solution: its solution file, else the moves kept in its layout.</summary>
    private static List<LevelPlayer.Move> StoredSolution(string scene, out float settleSeconds)
    {
        var file = LevelSolution.Shipped(scene);
        // A level without a solution file gets the default settle time, and its moves come from
        // the layout below.
        settleSeconds = file?.SettleSeconds ?? LevelPlayer.DefaultSettleSeconds;
        if (file != null) return file.PlayerMoves();
        var layout = LevelLayout.Parse(Resources.Load<TextAsset>(LevelLayout.ResourceFolder + scene).Text);
        return layout.Solution.Select(m => new LevelPlayer.Move(m.Pin, m.Bottom)).ToList();
    }

    /// <summary>Boots the whole game to the level, checks that no rope starts free, and replays its stored solution by taps.</summary>
    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void EveryShippedLevel_StartsTangled_AndItsStoredSolutionPlayedByTapsWinsWithinTheBudget(string scene)
    {
        var moves = StoredSolution(scene, out float settle);
        Assert.True(moves.Count > 0, $"{scene} has no stored solution");
        string dir = Path.Combine(DataDir, scene);
        var stage = LevelPlayer.Boot(scene, dir);
        Assert.True(stage != null, $"{scene} did not load");
        var actors = stage.solver.Actors;
        // b != a matters because a rope's gap to itself is 0 and would pass for a crossing. One
        // near neighbour is enough, but a lone rope fails.
        foreach (var a in actors)
            Assert.True(actors.Any(b => b != a && Gap(a, b) < stage.currCheckCrossDist), $"{a.Name} of {scene} is free from the start");

        var result = LevelPlayer.Play(scene, moves, dir, settle, waitForWin: true);
        // The specific causes are asserted before the missing win, so the message names a failed
        // replay or a spent budget first.
        Assert.True(result.Failure == null, $"{scene}: {result.Failure}");
        Assert.False(result.OutOfBudget, $"{scene} ran out of its budget");
        Assert.True(result.Won, $"{scene} was not won by {string.Join(" ", moves)}; standing: {string.Join(" ", result.Standing)}");
    }
}
