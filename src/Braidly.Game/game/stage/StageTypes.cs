using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Which budget a level has.</summary>
public enum StageRequestType
{
    INIT = 0,
    STEP = 1,
    TIME = 2,
}

/// <summary>The stage's effects, by their numbers; each has a pool of its own, "ExportPool" and the number.</summary>
public enum StageEffect
{
    Burst = 1,
    Star = 2,
    Victory = 3,
    KeyTrail = 4,
}

public static class StageEffects
{
    /// <summary>The effect's pool: "ExportPool1" .. "ExportPool4".</summary>
    public static string PoolName(this StageEffect effect) => "ExportPool" + (int)effect;

    /// <summary>The effect of pool number <paramref name="number"/> (a <c>poolPos</c>), or null for a number of no pool.</summary>
    public static StageEffect? OfPool(int number) => Enum.IsDefined((StageEffect)number) ? (StageEffect)number : null;
}

/// <summary>Where the stage reads the pointer from.</summary>
public enum ControlType
{
    mouseControl = 0,
    touchControl = 1,
}

/// <summary>What a tap on the stage lands on: a pin or a pin bottom.</summary>
public abstract class PinTarget : Behaviour
{
}

/// <summary>A pin at the loose end of a rope: whether it is lifted and the bottom it stands in.</summary>
public sealed class Pin : PinTarget
{
    public bool isUp;
    public string currBottom = "";
}

/// <summary>A place a pin can stand in.</summary>
public sealed class PinBottom : PinTarget
{
    public bool isCover;
}

/// <summary>
/// Makes a pin model or a pin bottom tappable: a tap raises the pin-click event with the <see cref="PinBottom"/> of the
/// object, or the <see cref="Pin"/> that holds the model. A model outside a pin (a skin preview) raises nothing.
/// </summary>
public sealed class ClickEventTrigger : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        var target = GetComponentInParent<PinTarget>();
        if (target != null) GameManager.pinClickHandler(target);
    }
}

/// <summary>HTML colour strings: "#" and 3, 4, 6 or 8 hex digits; anything else is (0, 0, 0, 0).</summary>
public static class HtmlColor
{
    public static Color Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '#') return Color.Clear;
        var hex = text.AsSpan(1);
        foreach (char c in hex)
            if (!char.IsAsciiHexDigit(c)) return Color.Clear;
        switch (hex.Length)
        {
            case 3:
            case 4:
                return new Color(Short(hex[0]), Short(hex[1]), Short(hex[2]), hex.Length == 4 ? Short(hex[3]) : 1f);
            case 6:
            case 8:
                return new Color(Byte(hex, 0), Byte(hex, 2), Byte(hex, 4), hex.Length == 8 ? Byte(hex, 6) : 1f);
            default:
                return Color.Clear;
        }
    }

    private static float Short(char c) => Convert.ToInt32(c.ToString(), 16) * 17 / 255f;

    private static float Byte(ReadOnlySpan<char> hex, int at) => Convert.ToInt32(hex.Slice(at, 2).ToString(), 16) / 255f;
}
