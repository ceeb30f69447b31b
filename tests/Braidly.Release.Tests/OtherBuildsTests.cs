using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Braidly.Release.Tests;

/// <summary>
/// The Windows and macOS downloads, built here but not run (no such machine here): a release check, run with
/// BRAIDLY_RELEASE_CHECKS=1 (see the README). Each archive must hold a program of its platform and processor, the
/// assets where the game looks for them, the icon and a read-me naming the version.
/// </summary>
[Trait("Category", "Release")]
public class OtherBuildsTests : IDisposable
{
    private const string Version = "9.8.7-check";
    private readonly string dir = ReleaseScript.TempDir("release-other");

    public void Dispose() => ReleaseScript.Delete(dir);

    private static readonly string Icons = Path.Combine(ReleaseScript.RepoRoot(), "assets", "Resources", "Icon");

    [ReleaseCheckFact]
    public void The_windows_and_macos_builds_hold_their_program_assets_icon_and_read_me()
    {
        var outDir = Path.Combine(dir, "out");
        var (code, log) = ReleaseScript.Build(Version, outDir, "win-x64", "osx-x64", "osx-arm64");
        Assert.True(code == 0, log);

        using (var win = ZipFile.OpenRead(Path.Combine(outDir, $"Braidly-{Version}-win-x64.zip")))
        {
            string root = $"Braidly-{Version}-win-x64/";
            var exe = Bytes(win, root + "Braidly.exe");
            int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
            Assert.Equal("MZ", Encoding.ASCII.GetString(exe, 0, 2));
            Assert.Equal(0x8664, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 4))); // x64
            // The executable carries the icon: the .ico's largest picture is among its resources.
            var largest = IconPictures(File.ReadAllBytes(Path.Combine(Icons, "braidly.ico"))).MaxBy(p => p.Length);
            Assert.True(exe.AsSpan().IndexOf(largest) >= 0, "Braidly.exe does not carry the icon");
            foreach (var shipped in new[] { "raylib.dll", "e_sqlite3.dll", "Braidly.dll", "assets/StreamingAssets/Stage.json" })
                Assert.NotNull(win.GetEntry(root + shipped));
            var readme = Encoding.UTF8.GetString(Bytes(win, root + "README.txt"));
            Assert.Contains(Version, readme);
            Assert.Contains("\r\n", readme);
        }

        foreach (var (rid, cpu) in new[] { ("osx-x64", 0x01000007u), ("osx-arm64", 0x0100000Cu) })
        {
            using var mac = ZipFile.OpenRead(Path.Combine(outDir, $"Braidly-{Version}-{rid}.zip"));
            string app = $"Braidly-{Version}-{rid}/Braidly.app/Contents/";
            var plist = Encoding.UTF8.GetString(Bytes(mac, app + "Info.plist"));
            foreach (var pair in new[] { ("CFBundleExecutable", "Braidly"), ("CFBundleIconFile", "braidly.icns"), ("CFBundleGetInfoString", "Braidly " + Version), ("CFBundleShortVersionString", "9.8.7") })
                Assert.Contains($"<key>{pair.Item1}</key><string>{pair.Item2}</string>", plist);
            var program = mac.GetEntry(app + "MacOS/Braidly");
            Assert.NotNull(program);
            Assert.True(((program.ExternalAttributes >> 16) & 0b001_001_001) == 0b001_001_001, $"{rid}: Braidly is not executable");
            var host = Bytes(mac, app + "MacOS/Braidly");
            Assert.Equal(cpu, MachOCpu(host));
            // Apple silicon runs signed code only: the program carries at least an ad-hoc signature.
            Assert.True(HasLoadCommand(host, 0x1D), $"{rid}: Braidly has no code signature");
            foreach (var library in new[] { "libraylib.dylib", "libe_sqlite3.dylib" })
                Assert.Contains(cpu, MachOCpus(Bytes(mac, app + "MacOS/" + library)));
            Assert.Equal(File.ReadAllBytes(Path.Combine(Icons, "braidly.icns")), Bytes(mac, app + "Resources/braidly.icns"));
            Assert.NotNull(mac.GetEntry(app + "Resources/assets/StreamingAssets/Stage.json"));
            Assert.Contains(Version, Encoding.UTF8.GetString(Bytes(mac, $"Braidly-{Version}-{rid}/README.txt")));
        }
    }

    private static byte[] Bytes(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new FileNotFoundException(name + " is not in the archive");
        using var s = entry.Open();
        var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The PNG pictures of an .ico (a 16-byte entry per picture after the 6-byte header: size at 8, offset at 12).</summary>
    private static IEnumerable<byte[]> IconPictures(byte[] ico)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i);
            int len = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            yield return ico[at..(at + len)];
        }
    }

    private static uint MachOCpu(byte[] macho)
    {
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(macho)); // 64-bit, little-endian
        return BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(4));
    }

    /// <summary>The processors a Mach-O file is built for: one, or each of a universal file's.</summary>
    private static List<uint> MachOCpus(byte[] macho)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(macho) != 0xCAFEBABE) return new List<uint> { MachOCpu(macho) };
        int n = (int)BinaryPrimitives.ReadUInt32BigEndian(macho.AsSpan(4));
        return Enumerable.Range(0, n).Select(i => BinaryPrimitives.ReadUInt32BigEndian(macho.AsSpan(8 + 20 * i))).ToList();
    }

    private static bool HasLoadCommand(byte[] macho, uint command)
    {
        int count = BinaryPrimitives.ReadInt32LittleEndian(macho.AsSpan(16));
        for (int i = 0, at = 32; i < count; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at)) == command) return true;
            at += BinaryPrimitives.ReadInt32LittleEndian(macho.AsSpan(at + 4));
        }
        return false;
    }
}

/// <summary>A release check: runs only with BRAIDLY_RELEASE_CHECKS=1, since it builds three more archives (a few minutes).</summary>
public sealed class ReleaseCheckFactAttribute : FactAttribute
{
    public ReleaseCheckFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BRAIDLY_RELEASE_CHECKS") != "1")
            Skip = "release check: run with BRAIDLY_RELEASE_CHECKS=1";
    }
}
