using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Stage;

/// <summary>The board, the bottoms and the pins' stems of a level scene are solids the ropes lie on and wrap round.</summary>
public class StageSolidsTests : StageTestBase
{
    private const float BoardTop = -2.5f, Radius = RopeBlueprint.DefaultRadius, Tolerance = 0.015f;

    /// <summary>
    /// Rope 1 hangs down to just above the board and runs on over pin 2's stem to its own pin: 0.9 longer than the
    /// way from the anchor to its pin, so the slack falls onto the board and over the stem. Rope 2 stands in "pinb".
    /// </summary>
    private GameStage SlackRopeOverAPin()
    {
        var bottoms = new[] { new Vector3(-0.6f, BoardTop, 0), new Vector3(0, BoardTop, 0), new Vector3(0.6f, BoardTop, 0) };
        RegisterFixture(new[] { new Vector3(0.6f, -2.2f, 0), new Vector3(0, -2.2f, 0.35f) }, bottoms);
        var down = Enumerable.Range(0, 45).Select(i => Vector3.Lerp(new Vector3(-0.3f, 2.3f, 0), new Vector3(-0.3f, -2.1f, 0), i / 44f));
        var along = Enumerable.Range(1, 9).Select(i => Vector3.Lerp(new Vector3(-0.3f, -2.1f, 0), new Vector3(0.6f, -2.1f, 0), i / 9f));
        var slack = RopeBlueprint.FromPositions(down.Concat(along), restLength: 0.1f);
        Resources.Register(LevelName.Normal(FixtureLevel).BlueprintPath(1), slack);
        return StartFixture(2);
    }

    [Fact]
    public void SlackRope_LiesOnTheBoardAndOverTheStemOfAnotherPin_NeverInsideThem()
    {
        var stage = SlackRopeOverAPin();
        RopeActor rope = stage.solver.Actors.Single(a => a.Name == "Tev Rope1");
        Vector3 stem = stage.RequirePin("pin2").Transform.Position;
        Assert.Equal(new Vector3(0, BoardTop, 0), stem);
        float deepestInBoard = 0, deepestInStem = 0, lowest = float.MaxValue;

        for (int frame = 0; frame < 180; frame++)
        {
            EngineLoop.Step(1);
            for (int i = 1; i < rope.ParticleCount - 1; i++)
            {
                Vector3 p = rope.GetParticlePosition(i);
                lowest = MathF.Min(lowest, p.Y);
                deepestInBoard = MathF.Max(deepestInBoard, BoardTop + Radius - p.Y);
                // the stem: a capsule of radius 0.04 from the board up 0.31, round the pin's upright axis
                float up = Math.Clamp(p.Y - stem.Y, 0.04f, 0.27f);
                float fromAxis = Vector3.Distance(p, stem + new Vector3(0, up, 0));
                deepestInStem = MathF.Max(deepestInStem, 0.04f + Radius - fromAxis);
            }
        }

        Assert.True(deepestInBoard < Tolerance, $"a particle sank {deepestInBoard:F3} into the board");
        Assert.True(deepestInStem < Tolerance, $"a particle sank {deepestInStem:F3} into pin 2's stem");
        Assert.True(lowest < BoardTop + Radius + 0.02f, $"the slack never reached the board (lowest particle at {lowest:F3})");
    }
}
