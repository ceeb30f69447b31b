/*
 * Checks that a solution survives being written to JSON and read again, and that single moves do
 * the same in their pin>bottom text form. Broken JSON files must raise InvalidDataException and
 * malformed moves FormatException.
 */
namespace Braidly.Game.Tests.Authoring;

/// <summary>A level's solution file: its moves read back as they were written, and what it refuses.</summary>
public class LevelSolutionFileTests
{
    [Fact]
    public void A_written_solution_reads_back_with_the_same_moves_in_the_same_order()
    {
        // The initializer adds to the list that LevelSolution creates itself, so Moves must not
        // start as null.
        var written = new LevelSolution
        {
            Level = "level7",
            Moves = { new PinMove("pin2", "pinc"), new PinMove("pin1", "pina") },
            Seconds = 4.25f,
        };
        string json = written.ToJson();
        Assert.Contains("\"pin\": \"pin2\"", json);
        Assert.Contains("\"bottom\": \"pinc\"", json);
        var read = LevelSolution.Parse(json);
        // Compares element by element in order, and relies on PinMove having value equality since
        // the read moves are new objects.
        Assert.Equal(written.Moves, read.Moves);
        // 4.25 has an exact binary form, so no tolerance is needed.
        Assert.Equal(4.25f, read.Seconds);
        Assert.Null(read.NarrowestFreedGap);
    }

    /// <summary>
    /// The second case is sound JSON with an empty move list and fails on its format tag alone; the
    /// later ones carry the right tag and fail on their moves.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "format": "braidly-level-layout", "moves": [] }""")]
    [InlineData("""{ "format": "braidly-level-solution", "moves": [ { "pin": "pin1" } ] }""")]
    [InlineData("""{ "format": "braidly-level-solution", "moves": [ null ] }""")]
    [InlineData("""{ "format": "braidly-level-solution", "moves": null }""")]
    public void A_broken_solution_file_is_refused_as_invalid_data(string json) =>
        Assert.Throws<InvalidDataException>(() => LevelSolution.Parse(json));

    [Theory]
    [InlineData("pin1>pinc", "pin1", "pinc")]
    [InlineData("pin4>pinh", "pin4", "pinh")]
    public void A_move_on_the_command_line_reads_as_pin_and_bottom_and_writes_back_the_same(string text, string pin, string bottom)
    {
        var move = PinMove.Parse(text);
        Assert.Equal(new PinMove(pin, bottom), move);
        // The text is rebuilt from the two names, so it must match the input character for
        // character.
        Assert.Equal(text, move.ToText());
    }

    [Theory]
    [InlineData("pin1")]
    [InlineData("pin1>")]
    [InlineData(">pinc")]
    [InlineData("pin1>pinc>pind")]
    [InlineData("")]
    public void A_malformed_move_is_refused(string text) => Assert.Throws<FormatException>(() => PinMove.Parse(text));
}
