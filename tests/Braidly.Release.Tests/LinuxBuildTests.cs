/*
 * Builds the Linux archive with a made-up version, unpacks it, runs the game under a virtual
 * display and judges it by exit code, output and files written. The steps depend on each other:
 * the game folder is recorded after unpacking and before the run, so that the same record
 * afterwards proves it untouched. The home folder starts empty, so whatever is in it at the end
 * came from the run. ReleaseScript does the building, running and deleting, and the attribute at
 * the end decides whether the test runs at all.
 */
namespace Braidly.Release.Tests;

/// <summary>
/// The linux-x64 download as a player gets it: built by release.sh, unpacked into a clean folder and started under
/// Xvfb by a user with a fresh home, no .NET on the PATH and, where the test may (root), the machine's .NET hidden.
/// </summary>
public class LinuxBuildTests : IDisposable
{
    /// <summary>
    /// Looked for again in the archive's name, the README and the start-up line, which shows that
    /// the version passed to the build reaches all three.
    /// </summary>
    private const string Version = "9.8.7-check";
    private readonly string dir = ReleaseScript.TempDir("release-linux");

    public void Dispose() => ReleaseScript.Delete(dir);

    [LinuxReleaseFact]
    public void The_unpacked_linux_build_starts_without_dotnet_plays_the_first_level_and_writes_only_to_the_user_data_folder()
    {
        var (built, log) = ReleaseScript.Build(Version, Path.Combine(dir, "out"), "linux-x64");
        Assert.True(built == 0, log);
        var archive = Path.Combine(dir, "out", $"Braidly-{Version}-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), log);

        var unpacked = Path.Combine(dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        var (untarred, tarLog) = ReleaseScript.Run("tar", new[] { "-xzf", archive, "-C", unpacked }, TimeSpan.FromMinutes(2));
        Assert.True(untarred == 0, tarLog);
        var game = Path.Combine(unpacked, $"Braidly-{Version}-linux-x64");
        foreach (var shipped in new[] { "Braidly", "braidly.desktop", "braidly.png", "README.txt", "install-desktop-entry.sh",
                     "assets/StreamingAssets/Stage.json", "assets/Resources/Font" })
            Assert.True(File.Exists(Path.Combine(game, shipped)) || Directory.Exists(Path.Combine(game, shipped)), "missing " + shipped);
        // Execute permission for others must survive packing and unpacking, or a user who does not
        // own the folder could not start the game.
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(Path.Combine(game, "Braidly")).HasFlag(UnixFileMode.OtherExecute));
        var entry = File.ReadAllLines(Path.Combine(game, "braidly.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var key in new[] { "Type=Application", "Name=Braidly", "Exec=Braidly", "Icon=braidly", "Terminal=false" })
            Assert.Contains(key, entry);
        Assert.Contains(Version, File.ReadAllText(Path.Combine(game, "README.txt")));
        var before = Snapshot(game);

        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        var env = new Dictionary<string, string> { ["PATH"] = PathWithoutDotnet(), ["HOME"] = home, ["LANG"] = "C.UTF-8" };
        // -a lets xvfb-run pick a free display number, so a display already in use does not stop
        // the test; -s hands the screen size to the server.
        var command = new List<string> { "-a", "-s", "-screen 0 1080x1920x24", Path.Combine(game, "Braidly"), "--quit-after", "6" };
        string program = "/usr/bin/xvfb-run";
        if (CanHideDotnet())
        {
            // A mount namespace of its own where the machine's .NET install is an empty folder.
            var empty = Path.Combine(dir, "empty");
            Directory.CreateDirectory(empty);
            // The "sh" after the script becomes $0, so "$@" is exactly the command built above.
            // The mount comes first and && stops the run if it fails; being private to the
            // namespace, it leaves the machine's own view of the folder alone.
            command = new List<string> { "-m", "--propagation", "private", "sh", "-c",
                $"mount --bind '{empty}' '{DotnetRoot}' && exec /usr/bin/xvfb-run \"$@\"", "sh" }.Concat(command).ToList();
            program = "/usr/bin/unshare";
        }
        // Working in the home folder means that a file written to a relative path lands there too
        // and is caught by the check below.
        var (code, output) = ReleaseScript.Run(program, command, TimeSpan.FromMinutes(3), env, workingDirectory: home);

        Assert.True(code == 0, output);
        Assert.Contains($"Braidly {Version} (build ", output);
        Assert.Contains("start-up: first level frame after", output);
        Assert.Contains("web login back = True", output); // the embedded reward service answers in the trimmed build
        Assert.Contains("assets " + Path.Combine(game, "assets"), output);
        var data = Path.Combine(home, ".local", "share", "Braidly");
        Assert.True(File.Exists(Path.Combine(data, "player.save")), output);
        var written = Directory.GetFiles(home, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(home, f)).ToList();
        // The closing slash keeps a sibling such as "Braidly2" from passing as the data folder.
        Assert.All(written, f => Assert.StartsWith(Path.Combine(".local", "share", "Braidly") + "/", f));
        Assert.Equal(before, Snapshot(game));
    }

    private const string DotnetRoot = "/usr/share/dotnet";

    /// <summary>The folders of the PATH, as one folder of links to every program in them but dotnet.</summary>
    private string PathWithoutDotnet()
    {
        // Leaving folders out of the PATH would lose the other programs beside dotnet, such as the
        // shell that xvfb-run needs, so they are linked one by one.
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        foreach (var folder in new[] { "/usr/local/bin", "/usr/bin", "/bin", "/usr/sbin", "/sbin" })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var program in Directory.GetFiles(folder))
            {
                var name = Path.GetFileName(program);
                var link = Path.Combine(bin, name);
                // The first folder holding a name wins, as in a PATH search; it also avoids
                // creating a link twice where /bin and /usr/bin hold the same programs.
                if (name == "dotnet" || File.Exists(link)) continue;
                File.CreateSymbolicLink(link, program);
            }
        }
        Assert.False(File.Exists(Path.Combine(bin, "dotnet")));
        return bin;
    }

    /// <summary>
    /// Permission to make a mount namespace is found out by trying it with a harmless command. The
    /// file checks come first, so unshare is not started where it is missing.
    /// </summary>
    private static bool CanHideDotnet() =>
        Directory.Exists(DotnetRoot) && File.Exists("/usr/bin/unshare") &&
        ReleaseScript.Run("/usr/bin/unshare", new[] { "-m", "--propagation", "private", "true" }, TimeSpan.FromSeconds(20)).Code == 0;

    /// <summary>
    /// One line per entry with path, length (-1 for a folder) and write time, so added, removed,
    /// resized or rewritten files all show. Sorting is needed because the file system promises no
    /// order and the lists are compared item by item.
    /// </summary>
    private static List<string> Snapshot(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => $"{Path.GetRelativePath(folder, p)} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p):O}")
            .ToList();
}

/// <summary>Needs xvfb-run and tar (test.sh installs Xvfb when run as root); skipped elsewhere.</summary>
public sealed class LinuxReleaseFactAttribute : FactAttribute
{
    public LinuxReleaseFactAttribute()
    {
        // Setting Skip makes xunit report the test as skipped with this reason instead of running
        // it.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xvfb-run")) Skip = "needs Linux with xvfb-run (test.sh installs it when run as root)";
    }
}
