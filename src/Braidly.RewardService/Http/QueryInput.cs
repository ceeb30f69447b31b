using Microsoft.AspNetCore.Http;

namespace Braidly.RewardService.Http;

/// <summary>
/// Reads the query pairs of one request. Every value is checked for length and characters before
/// use; a missing required pair, a repeated pair or a value of the wrong shape rejects the request.
/// </summary>
public sealed class QueryInput(IQueryCollection query, string clientAddress = "")
{
    /// <summary>The address the request came from (the peer of the connection; a proxy's own when behind one).</summary>
    public string ClientAddress => clientAddress;

    public static bool IsDigit(char c) => c is >= '0' and <= '9';
    public static bool IsLowerHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f';
    public static bool IsWordChar(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '.' or '-';
    public static bool IsPrintable(char c) => !char.IsControl(c) && !char.IsSurrogate(c) && c != '\uFFFD';

    /// <summary>
    /// The value, or "" when the pair is absent. A repeated pair is refused unless
    /// <paramref name="equalRepeats"/> allows repeats that all carry the same value.
    /// </summary>
    public string Optional(string name, int maxLength, Func<char, bool> allowed, bool equalRepeats = false)
    {
        if (!query.TryGetValue(name, out var values))
            return "";
        if (values.Count != 1 && !(equalRepeats && values.All(v => v == values[0])))
            throw new RequestRejected($"{name} given more than once");
        string value = values[0] ?? "";
        if (value.Length > maxLength || !value.All(allowed))
            throw new RequestRejected($"bad {name}");
        return value;
    }

    public string Required(string name, int maxLength, Func<char, bool> allowed)
    {
        string value = Optional(name, maxLength, allowed);
        return value.Length > 0 ? value : throw new RequestRejected($"missing {name}");
    }

    /// <summary>A required whole number of at most <paramref name="maxDigits"/> decimal digits (no sign).</summary>
    public long Number(string name, int maxDigits = 18, bool equalRepeats = false) =>
        OptionalNumber(name, maxDigits, equalRepeats) ?? throw new RequestRejected($"missing {name}");

    public long? OptionalNumber(string name, int maxDigits = 18, bool equalRepeats = false)
    {
        string text = Optional(name, maxDigits, IsDigit, equalRepeats);
        return text.Length == 0 ? null : long.Parse(text);
    }

    /// <summary>"True" or "False" in any case; false when absent.</summary>
    public bool OptionalFlag(string name)
    {
        string text = Optional(name, 5, char.IsAsciiLetter);
        if (text.Length == 0 || text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        throw new RequestRejected($"bad {name}");
    }
}
