/*
 * Checks the text forms used when authoring levels: level names, solution files, description files
 * and single moves. Accepted values are parsed, compared by value and, except for the
 * descriptions, written back or read back to show nothing is lost. Refusals are pinned to one
 * exception type for each kind of text: FormatException for names and moves, InvalidDataException
 * for JSON files.
 */
namespace Braidly.Game.Tests.Authoring;

/// <summary>A level's name, which names its files, its solution file and the descriptions file: what they read back as, and what they refuse.</summary>
public class LevelFileTests
{
    [Theory]
    [InlineData("level1", false, 1, "Blueprint/level1/rope3")]
    [InlineData("level40", false, 40, "Blueprint/level40/rope3")]
    [InlineData("special7", true, 7, "Blueprint/special7/rope3")]
    public void A_level_name_reads_as_its_kind_and_number_and_names_its_blueprints(string text, bool special, int number, string rope3)
    {
        // Parsing and writing must be exact inverses, because the name's text is also the folder
        // in the blueprint path: special7 with rope 3 gives Blueprint/special7/rope3.
        var name = LevelName.Parse(text);
        Assert.Equal(new LevelName(special, number), name);
        Assert.Equal(text, name.ToString());
        Assert.Equal(rope3, name.BlueprintPath(3));
    }

    /// <summary>
    /// The number must be positive, without sign, space or leading zero, and fit an int:
    /// 99999999999 is above 2147483647. The prefix is case sensitive.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("level0")]
    [InlineData("level05")]
    [InlineData("special-2")]
    [InlineData("level 3")]
    [InlineData("levels3")]
    [InlineData("Level3")]
    [InlineData("level99999999999")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_no_level_name(string text)
    {
        // Null takes the same route as bad text: TryParse returns false and Parse throws
        // FormatException, not an argument exception.
        Assert.False(LevelName.TryParse(text, out _));
        Assert.Throws<FormatException>(() => LevelName.Parse(text));
    }

    [Fact]
    public void A_written_solution_reads_back_with_the_same_moves_in_the_same_order()
    {
        // The moves are deliberately out of name order, pin2 before pin1, so sorting them on the
        // way would fail the test.
        var written = new LevelSolution
        {
            Level = "level7",
            Moves = { new PinMove("pin2", "pinc"), new PinMove("pin1", "pina") },
            Seconds = 4.25f,
        };
        string json = written.ToJson();
        // Pins the key names and the space after the colon in the written JSON, which a round trip
        // alone would not notice.
        Assert.Contains("\"pin\": \"pin2\"", json);
        Assert.Contains("\"bottom\": \"pinc\"", json);
        var read = LevelSolution.Parse(json);
        Assert.Equal(written.Moves, read.Moves);
        Assert.Equal(4.25f, read.Seconds);
        // The gap was not set before writing, and reads back as null rather than 0.
        Assert.Null(read.NarrowestFreedGap);
    }

    /// <summary>
    /// Covers text that is no JSON, another kind's format tag, a move without its bottom, a null
    /// move and a null list. Each must surface as InvalidDataException, so callers need not handle
    /// parser or null reference errors.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "format": "braidly-level-layout", "moves": [] }""")]
    [InlineData("""{ "format": "braidly-level-solution", "moves": [ { "pin": "pin1" } ] }""")]
    [InlineData("""{ "format": "braidly-level-solution", "moves": [ null ] }""")]
    [InlineData("""{ "format": "braidly-level-solution", "moves": null }""")]
    public void A_broken_solution_file_is_refused_as_invalid_data(string json) =>
        Assert.Throws<InvalidDataException>(() => LevelSolution.Parse(json));

    /// <summary>
    /// A solution's format tag is refused even with a well-formed levels list, so the two kinds of
    /// file cannot be mixed up.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "format": "braidly-level-solution", "levels": [] }""")]
    [InlineData("""{ "format": "braidly-level-descriptions", "levels": [ null ] }""")]
    [InlineData("""{ "format": "braidly-level-descriptions", "levels": null }""")]
    public void A_broken_descriptions_file_is_refused_as_invalid_data(string json) =>
        Assert.Throws<InvalidDataException>(() => LevelDescription.ParseAll(json));

    [Theory]
    [InlineData("pin1>pinc", "pin1", "pinc")]
    [InlineData("pin4>pinh", "pin4", "pinh")]
    public void A_move_on_the_command_line_reads_as_pin_and_bottom_and_writes_back_the_same(string text, string pin, string bottom)
    {
        var move = PinMove.Parse(text);
        Assert.Equal(new PinMove(pin, bottom), move);
        Assert.Equal(text, move.ToText());
    }

    /// <summary>
    /// Exactly one separator with text on both sides is required.
    /// </summary>
    [Theory]
    [InlineData("pin1")]
    [InlineData("pin1>")]
    [InlineData(">pinc")]
    [InlineData("pin1>pinc>pind")]
    [InlineData("")]
    public void A_malformed_move_is_refused(string text) => Assert.Throws<FormatException>(() => PinMove.Parse(text));
}
