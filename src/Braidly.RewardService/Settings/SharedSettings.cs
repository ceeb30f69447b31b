using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Braidly.RewardService.Settings;

/// <summary>
/// Deployment values shared by the game client and the reward service: the application key that
/// signs the desktop login and the salt of the password the client sends. Kept in "service.json"
/// in the data folder, created at first run and readable only by its owner.
/// </summary>
public sealed record SharedSettings
{
    public const string FileName = "service.json";
    public const int CurrentVersion = 1;

    [JsonPropertyName("version")] public int Version { get; init; } = CurrentVersion;

    /// <summary>32 lowercase hexadecimal digits.</summary>
    [JsonPropertyName("appKey")] public string AppKey { get; init; } = "";

    /// <summary>16 lowercase hexadecimal digits.</summary>
    [JsonPropertyName("passwordSalt")] public string PasswordSalt { get; init; } = "";

    public static SharedSettings Generate() => new()
    {
        AppKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        PasswordSalt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
    };

    /// <summary>Reads the settings file of <paramref name="dataDir"/>, creating it when absent.</summary>
    public static SharedSettings LoadOrCreate(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
            TryCreate(path, Generate());
        return Read(path);
    }

    public static SharedSettings Read(string path)
    {
        var settings = JsonSerializer.Deserialize<SharedSettings>(File.ReadAllText(path))
            ?? throw new InvalidDataException($"{path} is empty");
        if (!IsLowerHex(settings.AppKey, 32) || !IsLowerHex(settings.PasswordSalt, 16))
            throw new InvalidDataException($"{path}: appKey must be 32 and passwordSalt 16 lowercase hexadecimal digits");
        return settings;
    }

    /// <summary>
    /// Writes a temporary file readable only by the owner and moves it into place without
    /// overwriting, so two processes starting together end up sharing the first file written.
    /// </summary>
    private static void TryCreate(string path, SharedSettings settings)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(stream, settings, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process created it first; its values win.
        }
        finally
        {
            File.Delete(temp);
        }
    }

    internal static bool IsLowerHex(string? text, int length) =>
        text is not null && text.Length == length && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
