/*
 * Exercises MoveModel and RopeBraid on rope geometry given as particle positions, with no stage
 * booted or stepped. TwistedPair computes a two-rope board and Level3 reads one from the level's
 * JSON; MoveModel.Read turns either into a model whose Start is the position that FreeRopes and
 * Play are asked about. Play hands back the resulting position in After, so several moves can be
 * tried from the same Start. The last test skips the board and gives point arrays straight to
 * RopeBraid.Read.
 */
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;

namespace Braidly.Game.Tests.Hint;

/// <summary>The move model on rope geometry given directly: twisted pairs, hanging ropes and a shipped level's blueprints.</summary>
public class MoveModelTests
{
    private static readonly Vector3 Drop = new(0, -2.4f, 0);

    /// <summary>A board with bottoms under the two ends of a twisted pair and two more to the sides.</summary>
    private static BoardState TwistedPair(float turns)
    {
        var shape = new TwistedRopes { Strands = 2, Turns = turns, Top = new Vector3(0, 2.3f, 0), EndRadius = 0.4f };
        var board = new BoardState { Gap = StageTuning.UntangleGap };
        board.Bottoms.Add(("pina", shape.End(0, false) + new Vector3(0, -0.3f, 0)));
        board.Bottoms.Add(("pinb", shape.End(1, false) + new Vector3(0, -0.3f, 0)));
        // Takes its height from Bottoms[0], so pina has to be added before this line.
        board.Bottoms.Add(("pinc", new Vector3(-1.2f, board.Bottoms[0].Position.Y, 0.6f)));
        board.Bottoms.Add(("pind", new Vector3(1.2f, board.Bottoms[0].Position.Y, 0.6f)));
        // Rope 1 hangs from pin1 to pina and rope 2 from pin2 to pinb, which leaves pinc and pind
        // empty for moves.
        for (int k = 0; k < 2; k++)
            board.Ropes.Add(new BoardState.Rope((k + 1).ToString(), "pin" + (k + 1), k == 0 ? "pina" : "pinb", shape.Blueprint(k).Positions.ToArray()));
        return board;
    }

    /// <summary>
    /// Wound counts half turns: 1 full turn gives 2, and 2 give 4. The sign depends on the
    /// direction of twist, so only the size is compared here.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 2)]
    [InlineData(2f, 4)]
    public void TwistedPair_IsWoundTwiceForEachFullTurn(float turns, int wound)
    {
        var model = MoveModel.Read(TwistedPair(turns));

        Assert.Equal(wound, Math.Abs(model.Start.Wound[0, 1]));
        Assert.Equal(model.Start.Wound[0, 1], model.Start.Wound[1, 0]);
        Assert.Equal(model.Braid.Windings[0, 1], model.Braid.Windings[1, 0]);
        if (wound != 0) Assert.Empty(model.FreeRopes(model.Start));
    }

    [Fact]
    public void OppositeTurns_AreWoundTheOppositeWay()
    {
        int one = MoveModel.Read(TwistedPair(1)).Start.Wound[0, 1];
        int other = MoveModel.Read(TwistedPair(-1)).Start.Wound[0, 1];
        // Without this check, two zeros would satisfy the opposite-sign assertion below.
        Assert.NotEqual(0, one);
        Assert.Equal(-one, other);
    }

    /// <summary>Level 3 as shipped: its two ropes are wound once round each other.</summary>
    private static BoardState Level3()
    {
        string resources = Path.Combine(AppPaths.AssetsRoot, "Resources");
        var layout = LevelLayout.Parse(File.ReadAllText(Path.Combine(resources, "Levels", "level3.json")));
        var board = new BoardState { Gap = StageTuning.UntangleGap };
        foreach (var b in layout.Bottoms) board.Bottoms.Add((b.Name, LevelLayout.ToVector(b.Position)));
        for (int k = 1; k <= 2; k++)
        {
            var positions = RopeBlueprintFile.Parse(File.ReadAllText(Path.Combine(resources, "Blueprint", "level3", $"rope{k}.json"))).Positions.ToArray();
            // The rope's bottom is taken as the one nearest its last particle, so the board's
            // bottoms must be filled in before this loop.
            var bottom = board.Bottoms.OrderBy(b => Vector3.Distance(b.Position, positions[^1])).First().Name;
            board.Ropes.Add(new BoardState.Rope(k.ToString(), "pin" + k, bottom, positions));
        }
        return board;
    }

    [Fact]
    public void ShippedLevel3_IsWound_AndItsSolutionMoveUnwindsIt_WhileOtherMovesLeaveItWound()
    {
        var model = MoveModel.Read(Level3());
        Assert.NotEqual(0, model.Start.Wound[0, 1]);
        Assert.Empty(model.FreeRopes(model.Start));

        var solved = model.Play(model.Start, "pin1", "pind")!.Value.After; // the stored solution's move
        Assert.Equal(0, solved.Wound[0, 1]);
        // Each move starts again from model.Start, so none builds on another. A refused move would
        // fail the test at Value.
        foreach (var (pin, bottom) in new[] { ("pin1", "pinb"), ("pin2", "pinb"), ("pin2", "pinc") })
            Assert.NotEqual(0, model.Play(model.Start, pin, bottom)!.Value.After.Wound[0, 1]);
    }

    [Fact]
    public void MovesTheGameRefuses_AreNotPlayed_AndAWonPositionNeedsNoMove()
    {
        var model = MoveModel.Read(TwistedPair(0));
        Assert.Null(model.Play(model.Start, "pin1", "pinb")); // covered
        Assert.Null(model.Play(model.Start, "pin1", "pina")); // its own bottom
        // pinc is empty, so the unknown pin alone accounts for the null.
        Assert.Null(model.Play(model.Start, "pin9", "pinc"));
        var win = model.Wins().First();
        Assert.Single(win); // two free ropes come off with the first move
        Assert.True(model.Play(model.Start, win[0].Pin, win[0].Bottom)!.Value.After.Won);
    }

    [Fact]
    public void TheBraidWord_OfTwoRopesCrossingOnce_IsOneGenerator_AndItsSignFollowsWhichIsInFront()
    {
        // Twenty points from x0 to x1 at constant depth. With ends at -0.5 and 0.5 the ropes swap
        // sides between points 9 and 10 (x about -0.026, then 0.026), so no sample has them at
        // equal x.
        Vector3[] Rope(float x0, float x1, float z) => Enumerable.Range(0, 20).Select(i => new Vector3(x0 + (x1 - x0) * i / 19f, 2.3f - 4.5f * i / 19f, z)).ToArray();
        var front = RopeBraid.Read(new[] { Rope(-0.5f, 0.5f, -0.3f), Rope(0.5f, -0.5f, 0.3f) });
        // Same paths in x and y with the depths swapped, so only the crossing's sign may change.
        var behind = RopeBraid.Read(new[] { Rope(-0.5f, 0.5f, 0.3f), Rope(0.5f, -0.5f, -0.3f) });
        Assert.Equal("σ1", front.ToString());
        Assert.Equal("σ1⁻¹", behind.ToString());
        Assert.Equal(-front.Windings[0, 1], behind.Windings[0, 1]);
        // Ropes that never change sides give the empty word, printed as 1.
        Assert.Equal("1", RopeBraid.Read(new[] { Rope(-0.5f, -0.5f, 0), Rope(0.5f, 0.5f, 0) }).ToString());
    }
}
