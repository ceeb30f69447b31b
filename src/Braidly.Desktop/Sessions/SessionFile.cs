using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Braidly.Engine;

namespace Braidly.Desktop.Sessions;

/// <summary>
/// A recorded session as a text file: a header with what makes the run reproducible (window size, random seed, start
/// level and skins, the reward service's mode, a digest of the tables, the player record and preferences it started
/// from), then one line a frame ("frame seconds" with the pointer when it changed and the main-thread work that ran),
/// a line at each change of the level flow's state, and at the end the player record the run ended with.
/// <code>
/// braidly-session 1
/// width 540
/// frames
/// 0 0.016667 p 270 480 1 s 2
/// flow 0 Playing
/// end 1
/// record {"currLevel":2,…}
/// </code>
/// </summary>
public sealed class SessionFile
{
    public const string Magic = "braidly-session 1";

    public sealed class Frame
    {
        public float Seconds;
        public PointerState? Pointer;
        /// <summary>Main-thread work that ran, by queue name.</summary>
        public Dictionary<string, int> Work = new();
    }

    public int Width, Height, Seed;
    public int? Level;
    public string Skins = "", Service = "embedded", Tables = "";
    /// <summary>"player.save" and "prefs.json" as the run found them, null when absent.</summary>
    public byte[]? Save, Prefs;
    public readonly List<Frame> Frames = new();
    /// <summary>Every state of the level flow in order, with the frame it was entered in (the first is the state it was found in).</summary>
    public readonly List<(int Frame, string State)> Flow = new();
    public string FinalRecord = "";

    /// <summary>SHA-256 of the JSON tables the game reads, in name order.</summary>
    public static string TablesDigest()
    {
        using var sha = SHA256.Create();
        foreach (var file in Directory.GetFiles(AppPaths.StreamingAssetsPath, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Encoding.UTF8.GetBytes(Path.GetFileName(file));
            sha.TransformBlock(name, 0, name.Length, null, 0);
            var bytes = File.ReadAllBytes(file);
            sha.TransformBlock(bytes, 0, bytes.Length, null, 0);
        }
        sha.TransformFinalBlock(Array.Empty<byte>(), 0, 0);
        return Convert.ToHexStringLower(sha.Hash!); // set by the final block above
    }

    public void WriteHeader(TextWriter w)
    {
        w.WriteLine(Magic);
        w.WriteLine("width " + Width);
        w.WriteLine("height " + Height);
        w.WriteLine("seed " + Seed);
        if (Level is int level) w.WriteLine("level " + level);
        if (Skins.Length > 0) w.WriteLine("skins " + Skins);
        w.WriteLine("service " + Service);
        w.WriteLine("tables " + Tables);
        w.WriteLine("save " + (Save == null ? "-" : Convert.ToBase64String(Save)));
        w.WriteLine("prefs " + (Prefs == null ? "-" : Convert.ToBase64String(Prefs)));
        w.WriteLine("frames");
    }

    public static string FrameLine(int index, Frame f)
    {
        var line = new StringBuilder();
        line.Append(index).Append(' ').Append(f.Seconds.ToString("R", CultureInfo.InvariantCulture));
        if (f.Pointer is PointerState p)
            line.Append(" p ").Append(p.Position.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                .Append(p.Position.Y.ToString("R", CultureInfo.InvariantCulture)).Append(p.Pressed ? " 1" : " 0");
        foreach (var (queue, count) in f.Work.OrderBy(k => k.Key, StringComparer.Ordinal))
            if (count > 0) line.Append(' ').Append(queue).Append(' ').Append(count);
        return line.ToString();
    }

    /// <summary>Reads a recording; throws <see cref="FormatException"/> with the line that is wrong.</summary>
    public static SessionFile Read(string path)
    {
        var s = new SessionFile();
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Magic) throw new FormatException($"{path} is no Braidly session recording");
        int i = 1;
        for (; i < lines.Length && lines[i] != "frames"; i++)
        {
            var (key, value) = Split(lines[i]);
            switch (key)
            {
                case "width": s.Width = Int(value, i); break;
                case "height": s.Height = Int(value, i); break;
                case "seed": s.Seed = Int(value, i); break;
                case "level": s.Level = Int(value, i); break;
                case "skins": s.Skins = value; break;
                case "service": s.Service = value; break;
                case "tables": s.Tables = value; break;
                case "save": s.Save = value == "-" ? null : Convert.FromBase64String(value); break;
                case "prefs": s.Prefs = value == "-" ? null : Convert.FromBase64String(value); break;
                default: throw new FormatException($"line {i + 1}: unknown header '{key}'");
            }
        }
        for (i++; i < lines.Length; i++)
        {
            var t = lines[i].Split(' ');
            if (t[0] == "flow") s.Flow.Add((Int(t[1], i), t[2]));
            else if (t[0] == "end") continue;
            else if (t[0] == "record") s.FinalRecord = lines[i]["record ".Length..];
            else
            {
                if (Int(t[0], i) != s.Frames.Count) throw new FormatException($"line {i + 1}: frame {t[0]} out of order");
                var f = new Frame { Seconds = float.Parse(t[1], CultureInfo.InvariantCulture) };
                for (int k = 2; k < t.Length;)
                {
                    if (t[k] == "p")
                    {
                        f.Pointer = new PointerState(new System.Numerics.Vector2(float.Parse(t[k + 1], CultureInfo.InvariantCulture),
                            float.Parse(t[k + 2], CultureInfo.InvariantCulture)), t[k + 3] == "1");
                        k += 4;
                    }
                    else
                    {
                        f.Work[t[k]] = Int(t[k + 1], i);
                        k += 2;
                    }
                }
                s.Frames.Add(f);
            }
        }
        return s;
    }

    static (string, string) Split(string line)
    {
        int space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..]);
    }

    static int Int(string text, int line) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException($"line {line + 1}: '{text}' is no number");
}
