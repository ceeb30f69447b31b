using System.Text.Json.Serialization;

namespace Braidly.Game;

/// <summary>
/// One move of a level: a tap on the pin, then a tap on the bottom it goes to. A level's solution stores it as
/// <c>{ "pin": "pin1", "bottom": "pinc" }</c>; the level tools write it "pin1&gt;pinc" on their command lines.
/// </summary>
public sealed record PinMove([property: JsonPropertyName("pin")] string Pin, [property: JsonPropertyName("bottom")] string Bottom)
{
    public override string ToString() => Pin + "→" + Bottom;

    /// <summary>The command-line form, "pin1&gt;pinc".</summary>
    public string ToText() => Pin + ">" + Bottom;

    /// <summary>Reads the command-line form "pin1&gt;pinc"; throws <see cref="FormatException"/> for anything else.</summary>
    public static PinMove Parse(string text)
    {
        var parts = (text ?? "").Split('>');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0)
            throw new FormatException($"\"{text}\" is no move (pin>bottom, such as pin1>pinc)");
        return new PinMove(parts[0], parts[1]);
    }
}

/// <summary>A move completed on the stage: <see cref="Pin"/> went from bottom <see cref="From"/> to bottom <see cref="To"/>.</summary>
public sealed record PlayedMove(string Pin, string From, string To)
{
    public PinMove Move => new(Pin, To);

    /// <summary>The move that takes the pin back to where it stood before.</summary>
    public PinMove Undo => new(Pin, From);
}
