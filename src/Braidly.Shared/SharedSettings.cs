using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Braidly.Shared;

/// <summary>
/// Deployment values shared by the game client and the reward service: the application key that signs the desktop
/// login, the salt of the password the client sends, and, for a client that uses a running service, where that
/// service lives. Kept in "service.json" in the data folder, created by the service at first run and readable only
/// by its owner. This one type reads and writes the file for both sides, so their member names cannot drift apart.
/// </summary>
public sealed record SharedSettings
{
    public const string FileName = "service.json";
    public const int CurrentVersion = 1;

    [JsonPropertyName("version")] public int Version { get; init; } = CurrentVersion;

    /// <summary>32 lowercase hexadecimal digits.</summary>
    [JsonPropertyName("appKey")] public string AppKey { get; init; } = "";

    /// <summary>16 lowercase hexadecimal digits: the salt of the password digest the client sends.</summary>
    [JsonPropertyName("platPwdKey")] public string PasswordSalt { get; init; } = "";

    /// <summary>The salt under the name the service wrote it with before this type; read, never written.</summary>
    [JsonPropertyName("passwordSalt"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? EarlierPasswordSalt
    {
        get => null;
        init { if (PasswordSalt.Length == 0) PasswordSalt = value ?? ""; }
    }

    /// <summary>The web services' domain, for a client of a running service; absent from the service's own file.</summary>
    [JsonPropertyName("domain"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Domain { get; init; }

    /// <summary>Host labels in front of <see cref="Domain"/> by host ("gameWeb", "redpack", "micro").</summary>
    [JsonPropertyName("hosts"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Dictionary<string, string>? Hosts { get; init; }

    /// <summary>"http" or "https" by host (loopback hosts only; others always use https).</summary>
    [JsonPropertyName("schemes"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Dictionary<string, string>? Schemes { get; init; }

    public static SharedSettings Generate() => new()
    {
        AppKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        PasswordSalt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
    };

    /// <summary>Reads the settings file of <paramref name="dataDir"/>, creating it when absent.</summary>
    public static SharedSettings LoadOrCreate(string dataDir)
    {
        PrivateFiles.CreateFolder(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
            TryCreate(path, Generate());
        PrivateFiles.Restrict(path);
        return Read(path);
    }

    /// <summary>Reads and checks the file: both keys must be there in their form, or it throws.</summary>
    public static SharedSettings Read(string path)
    {
        var settings = Parse(File.ReadAllText(path));
        if (!IsLowerHex(settings.AppKey, 32) || !IsLowerHex(settings.PasswordSalt, 16))
            throw new InvalidDataException($"{path}: appKey must be 32 and platPwdKey 16 lowercase hexadecimal digits");
        return settings;
    }

    /// <summary>The settings in <paramref name="json"/> as they stand, unchecked; <see cref="JsonException"/> for a text that is no settings object.</summary>
    public static SharedSettings Parse(string json) =>
        JsonSerializer.Deserialize<SharedSettings>(json) ?? throw new JsonException("the settings are empty");

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });

    /// <summary>
    /// Writes a temporary file readable only by the owner and moves it into place without
    /// overwriting, so two processes starting together end up sharing the first file written.
    /// </summary>
    private static void TryCreate(string path, SharedSettings settings)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = PrivateFiles.Open(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(settings.ToJson()));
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

    public static bool IsLowerHex(string? text, int length) =>
        text is not null && text.Length == length && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
