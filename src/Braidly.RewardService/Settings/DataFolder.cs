namespace Braidly.RewardService.Settings;

/// <summary>The user data folder the game and the embedded service share.</summary>
public static class DataFolder
{
    /// <summary>
    /// %APPDATA%\Braidly on Windows, ~/Library/Application Support/Braidly on macOS, otherwise $XDG_DATA_HOME/Braidly
    /// or ~/.local/share/Braidly.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Braidly");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Braidly");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, "Braidly");
    }
}
