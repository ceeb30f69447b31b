/*
 * Runs board layouts after the first with 2, 3 and 4 ropes and checks where their bottoms and
 * footholds land. BoardLayouts.Apply fills a LevelDescription, which is validated before its
 * derived positions are read. The spacing rule of BoardLayouts.Check is tried on those layouts,
 * which must pass, and on hand-made pairs, where an InvalidDataException means refusal. A last
 * test keeps the board sizes distinct.
 */
using Braidly.Game;
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

public class BoardLayoutsTests
{
    public static TheoryData<string, int> LayoutsAndRopes()
    {
        var data = new TheoryData<string, int>();
        foreach (var layout in BoardLayouts.All.Skip(1))
            for (int ropes = 2; ropes <= 4; ropes++) data.Add(layout.Name, ropes);
        return data;
    }

    [Theory]
    [MemberData(nameof(LayoutsAndRopes))]
    public void ALevelsBottomsStandApartOnItsBoard_AndItsFootholdsAreItsFirstFiveBottoms(string name, int ropes)
    {
        var d = new LevelDescription { Name = "level41", Ropes = ropes };
        BoardLayouts.Apply(BoardLayouts.Named(name), d);
        d.Validate();
        Assert.Equal(name, d.LayoutName);
        var bottoms = d.BottomPositions();
        // Five bottoms at least, since the footholds are the first five, and otherwise three more
        // than the ropes: 2 ropes give 5, 3 give 6, 4 give 7.
        Assert.Equal(Math.Max(5, ropes + 3), bottoms.Count);
        Assert.Equal(bottoms.Take(5).Select(b => b.Position + new System.Numerics.Vector3(0, LevelDescription.PinTop, 0)), d.FootholdPositions());
        var board = Assert.IsType<LevelLayout.BoardLayout>(d.Board);
        foreach (var (_, p) in bottoms)
        {
            // the bottom's ring (radius 0.17) lies on the board
            Assert.InRange(p.X, board.Position[0] - board.Size[0] / 2 + 0.17f, board.Position[0] + board.Size[0] / 2 - 0.17f);
            Assert.InRange(p.Z, board.Position[2] - board.Size[2] / 2 + 0.17f, board.Position[2] + board.Size[2] / 2 - 0.17f);
            Assert.Equal(LevelDescription.BottomHeight, p.Y);
        }
        // Check throws when the spacing is refused, so returning normally is the assertion here.
        BoardLayouts.Check(name, bottoms.Select(b => (b.Position.X, b.Position.Z)).ToList());
    }

    [Theory]
    [InlineData(0.6f, 0f, false)]     // side by side
    [InlineData(0.3f, 0f, true)]      // too close to tap apart
    [InlineData(-0.2f, 0.9f, true)]   // one behind the other in the model's view (13° off the camera)
    [InlineData(0f, 0.9f, false)]     // behind, but apart in the view
    public void TheCheckRefusesBottomsTooCloseOrInLineWithTheView(float x, float z, bool refused)
    {
        var thrown = Record.Exception(() => BoardLayouts.Check("test", new List<(float, float)> { (0, 0), (x, z) }));
        Assert.Equal(refused, thrown is InvalidDataException);
    }

    [Fact]
    public void TheBoardsDifferInShape()
    {
        var shapes = BoardLayouts.All.Skip(1).Select(l =>
        {
            var d = new LevelDescription { Name = "level41", Ropes = 4 };
            BoardLayouts.Apply(l, d);
            var board = Assert.IsType<LevelLayout.BoardLayout>(d.Board);
            // Sizes are rounded to 0.1, so boards count as alike when both sizes along X and Z
            // round to the same tenths.
            return (MathF.Round(board.Size[0], 1), MathF.Round(board.Size[2], 1));
        }).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }
}
