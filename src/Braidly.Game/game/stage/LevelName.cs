using System.Globalization;

namespace Braidly.Game;

/// <summary>
/// The name of a shipped level: "level{N}" for level N of "Stage.json", "special{L}" for challenge L of
/// "StageSpecial.json". It names the level's scene, its layout and solution ("Levels/{name}") and the folder of its
/// rope blueprints ("Blueprint/{name}/rope{k}").
/// </summary>
public readonly record struct LevelName(bool IsSpecial, int Number)
{
    public const string NormalPrefix = "level", SpecialPrefix = "special";

    public static LevelName Normal(int level) => new(false, level);

    public static LevelName Special(int level) => new(true, level);

    /// <summary>Reads "level{N}" or "special{L}", the number without a leading zero; false for anything else.</summary>
    public static bool TryParse(string text, out LevelName name)
    {
        name = default;
        if (text == null) return false;
        bool special = text.StartsWith(SpecialPrefix, StringComparison.Ordinal);
        if (!special && !text.StartsWith(NormalPrefix, StringComparison.Ordinal)) return false;
        var digits = text.AsSpan(special ? SpecialPrefix.Length : NormalPrefix.Length);
        if (digits.Length == 0 || digits[0] == '0') return false;
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        name = new LevelName(special, number);
        return true;
    }

    /// <summary>Reads "level{N}" or "special{L}"; throws <see cref="FormatException"/> for anything else.</summary>
    public static LevelName Parse(string text) =>
        TryParse(text, out var name) ? name : throw new FormatException($"\"{text}\" is no level name (level{{N}} or special{{L}})");

    public override string ToString() => (IsSpecial ? SpecialPrefix : NormalPrefix) + Number;

    /// <summary>Resource path of the blueprint of rope <paramref name="rope"/> (1-based).</summary>
    public string BlueprintPath(int rope) => "Blueprint/" + this + "/rope" + rope;
}
