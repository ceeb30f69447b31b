namespace Braidly.Game;

/// <summary>
/// The app's version, filled by the host at start-up: <see cref="Name"/> is what the player reads ("1.2.0", or a
/// git description such as "v1.2.0-3-g1a2b3c4"), <see cref="Code"/> the build number (0 when unknown).
/// </summary>
public static class AppVersion
{
    public const string Unknown = "dev";

    public static string Name { get; private set; } = Unknown;
    public static int Code { get; private set; }

    public static void Set(string? name, int code)
    {
        Name = string.IsNullOrWhiteSpace(name) ? Unknown : name.Trim();
        Code = Math.Max(0, code);
    }
}
