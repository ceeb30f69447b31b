/*
 * Checks what the asset generator produces: whole runs against each other and the committed
 * assets, the skin table against the icon list, and encoded sounds, rope patterns and app icons
 * against rules read from their bytes. The theories take a name or number from a data source here
 * and look the item up again inside the test. Tests that read the repository climb to it from the
 * test folder, so the build output must lie below the solution. The generator runs write to
 * temporary folders which their test removes.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Braidly.AssetGen.Art;
using Braidly.AssetGen.Audio;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Tests;

public class GeneratedAssetsTests
{
    static string RepoRoot()
    {
        // Climbs parent by parent from the test binaries; Parent is null at the root, which ends
        // the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Braidly.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Braidly.sln not found above the test folder");
    }

    static string TempDir()
    {
        // The random name keeps simultaneous runs out of each other's folders; the caller deletes
        // the folder.
        string d = Path.Combine(Path.GetTempPath(), "braidly-assetgen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Two_runs_write_the_same_bytes_and_match_the_committed_assets()
    {
        string a = TempDir(), b = TempDir();
        try
        {
            AssetRun.Generate(a);
            AssetRun.Generate(b);
            // Relative paths let one name address all three trees. A listed file missing from the
            // second run or the committed folder makes ReadAllBytes throw, which fails the test
            // too.
            var files = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order().ToList();
            Assert.NotEmpty(files);
            string committed = Path.Combine(RepoRoot(), "assets", "Resources");
            foreach (var f in files)
            {
                var bytes = File.ReadAllBytes(Path.Combine(a, f));
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), $"{f} differs between runs");
                var shipped = File.ReadAllBytes(Path.Combine(committed, f));
                // PNG pixels are compared decoded: another zlib build may pack the same pixels into other bytes.
                static bool SamePixels(byte[] a, byte[] b) => PngReader.Decode(a).Rgba.AsSpan().SequenceEqual(PngReader.Decode(b).Rgba);
                // The icon containers hold PNG pictures, so they too are compared decoded. The
                // counts are needed because Zip stops at the shorter list and would pass over a
                // missing picture.
                bool same = f.EndsWith(".png") ? SamePixels(bytes, shipped)
                    : f.EndsWith(".ico") || f.EndsWith(".icns")
                        ? IconFiles.Pictures(bytes).Count == IconFiles.Pictures(shipped).Count
                          && IconFiles.Pictures(bytes).Zip(IconFiles.Pictures(shipped)).All(p => SamePixels(p.First, p.Second))
                        : bytes.AsSpan().SequenceEqual(shipped);
                Assert.True(same, $"{f} differs from the committed file: run the generator");
            }
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    [Fact]
    public void Every_skin_icon_in_the_skin_table_is_generated()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "assets", "StreamingAssets", "Skin.json")));
        // The lookup below builds its path with forward slashes on every platform, so RelativePath
        // must have them too.
        var generated = SkinIcons.All().Select(i => i.RelativePath).ToHashSet();
        foreach (var row in doc.RootElement.GetProperty("data").EnumerateArray())
            Assert.Contains($"Prefab/UI/item/{row.GetProperty("Icon").GetString()}.png", generated);
    }

    public static TheoryData<string> SoundNames()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in SoundBank.Sounds) data.Add(name);
        return data;
    }

    [Theory, MemberData(nameof(SoundNames))]
    public void Sounds_are_short_mono_16_bit_pcm_without_clipping_or_clicks(string name)
    {
        // Single throws if two sounds share a name, so names in the bank must be unique.
        var wav = WavWriter.Encode(SoundBank.Sounds.Single(s => s.Name == name).Make(), SampleBuffer.Rate);
        var h = wav.AsSpan();
        // These offsets hold only for a 44-byte header: a 16-byte fmt chunk followed directly by
        // the data chunk.
        Assert.True(h[..4].SequenceEqual("RIFF"u8) && h[8..16].SequenceEqual("WAVEfmt "u8) && h[36..40].SequenceEqual("data"u8));
        // The RIFF length leaves out the eight bytes of its own tag and length.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(h[4..]));
        Assert.Equal((1, 1, 44100, 16), (BinaryPrimitives.ReadInt16LittleEndian(h[20..]), BinaryPrimitives.ReadInt16LittleEndian(h[22..]),
            BinaryPrimitives.ReadInt32LittleEndian(h[24..]), BinaryPrimitives.ReadInt16LittleEndian(h[34..])));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(h[40..]);
        Assert.Equal(wav.Length - WavWriter.HeaderSize, dataBytes);

        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(h[(44 + 2 * i)..]);
        double seconds = samples.Length / 44100.0;
        // Widened to int first, as Math.Abs throws for a short of -32768.
        double peak = samples.Max(s => Math.Abs((int)s)) / 32768.0;
        Assert.InRange(seconds, 0.03, 1.0);
        Assert.InRange(peak, 0.3, 0.9);
        // A sound that starts or ends far from zero clicks, so the first and last samples together
        // may reach only 50 of 32768.
        Assert.InRange(Math.Abs((int)samples[0]) + Math.Abs((int)samples[^1]), 0, 50);
    }

    // Each rope pattern wraps: the step across the seam is no larger than the largest step inside the tile.
    [Theory, MemberData(nameof(PatternNumbers))]
    public void Rope_patterns_tile_without_a_seam(int n)
    {
        var asset = RopePatterns.Textures().ElementAt(n - 1);
        var (w, h, px) = PngReader.Decode(asset.Image.ToPng());
        int Step(int x0, int y0, int x1, int y1) => Math.Abs(px[(y0 * w + x0) * 4] - px[(y1 * w + x1) * 4]);
        int inside = 0, seam = 0;
        for (int i = 0; i < w; i++)
        {
            // Both i and j run to w as row and as column, so the tile has to be square.
            for (int j = 1; j < w; j++) inside = Math.Max(inside, Math.Max(Step(j - 1, i, j, i), Step(i, j - 1, i, j)));
            seam = Math.Max(seam, Math.Max(Step(w - 1, i, 0, i), Step(i, h - 1, i, 0)));
        }
        Assert.InRange(seam, 0, inside);
    }

    public static TheoryData<int> PatternNumbers() => new(Enumerable.Range(1, RopePatterns.Count));

    // The Windows executable and the macOS bundle take their icon from these files: each picture must be a PNG of the
    // size its header names (the .ico's width byte, 0 for 256; the .icns's type), and the .icns length must be the file's.
    [Fact]
    public void The_app_icon_files_hold_a_picture_of_each_size_their_headers_name()
    {
        var full = AppIcon.Draw();
        var files = AppIcon.Containers(full).ToDictionary(f => Path.GetExtension(f.RelativePath), f => f.Bytes);

        var ico = files[".ico"];
        var icoPictures = IconFiles.Pictures(ico);
        Assert.Equal(AppIcon.IcoSizes.Length, icoPictures.Count);
        for (int i = 0; i < icoPictures.Count; i++)
        {
            // The directory starts at byte 6 with 16 bytes per picture, width first: the third
            // picture's width is at 6 + 32 = 38.
            int named = ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i];
            var (w, h, _) = PngReader.Decode(icoPictures[i]);
            Assert.Equal((named, named), (w, h));
        }

        var icns = files[".icns"];
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var sizes = IconFiles.Pictures(icns).Select(p => PngReader.Decode(p)).Select(d => d.Width).ToList();
        Assert.Equal(AppIcon.IcnsSizes, sizes);
        // Entries follow the 8-byte file header. Each length counts its own 8 bytes of type and
        // length, so an entry of 100 bytes at 8 puts the next at 108.
        for (int at = 8, k = 0; at < icns.Length; k++)
        {
            Assert.Equal(IconFiles.IcnsType(sizes[k]), System.Text.Encoding.ASCII.GetString(icns, at, 4));
            at += (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
        }
    }
}
