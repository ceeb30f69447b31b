namespace Braidly.Desktop.Tests;

/// <summary>What the game and its reward service write is readable only by the user, whatever the umask.</summary>
public class FilePermissionTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "braidly-modes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Fact]
    public void Under_an_open_umask_the_data_folder_and_every_file_in_it_are_the_users_only()
    {
        if (OperatingSystem.IsWindows()) return; // the user profile's rights stand there
        // An older build's leftovers, open to everyone: narrowed when they are written again.
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        File.WriteAllText(Path.Combine(data, "logs", "braidly.log"), "");
        foreach (string path in new[] { data, Path.Combine(data, "logs") })
            File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
        foreach (string path in new[] { Path.Combine(data, "prefs.json"), Path.Combine(data, "logs", "braidly.log") })
            File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);

        // The game with its embedded service, started with umask 000 (files 0666, folders 0777 unless narrowed).
        var (code, output) = AppProcess.Run("/bin/sh",
            new[] { "-c", "umask 000 && exec dotnet \"$@\"", "sh", AppProcess.AppDll, "--headless", "--data-dir", data, "--quit-after", "10" },
            TimeSpan.FromMinutes(2));
        Assert.True(code == 0, output);

        var folders = Directory.GetDirectories(data, "*", SearchOption.AllDirectories).Append(data).ToList();
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
        foreach (string expected in new[] { "player.save", "prefs.json", "logs/braidly.log", "service/service.json", "service/rewards.db" })
            Assert.Contains(Path.Combine(data, expected), files);
        Assert.Contains(Path.Combine(data, "service"), folders);
        Assert.All(folders, folder => Assert.True(File.GetUnixFileMode(folder) == (UnixFileMode)0b111_000_000, $"{folder}: {File.GetUnixFileMode(folder)}"));
        Assert.All(files, file => Assert.True(File.GetUnixFileMode(file) == (UnixFileMode)0b110_000_000, $"{file}: {File.GetUnixFileMode(file)}"));
    }
}
