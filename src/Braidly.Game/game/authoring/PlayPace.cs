using System.Globalization;

namespace Braidly.Game;

/// <summary>
/// How fast a headless play runs and how long the player waits: the frame times the game is ticked with and the
/// pause before each move (the first one included, counted from the start tap). Written as
/// "FRAMES:PAUSES": FRAMES is frames per second ("144") or "j" + a seed for frame times jittered between 1/240 s
/// and 1/30 s ("j1"); PAUSES is a comma list of seconds used in turn ("0.3,3") or "r" + a seed for pauses drawn
/// between 0.3 s and 3 s ("r2").
/// </summary>
public sealed class PlayPace
{
    public const float ShortestPause = 0.3f, LongestPause = 3f;
    public const float ShortestJitteredFrame = 1f / 240, LongestJitteredFrame = 1f / 30;

    private readonly Random? frameRandom;
    private readonly float frameSeconds;
    /// <summary>The pause schedule; null when the pauses are drawn at random (<see cref="pauseSeed"/>).</summary>
    private readonly float[]? pauses;
    private readonly int pauseSeed = -1;
    /// <summary>Jittered frame lengths drawn so far.</summary>
    private long framesDrawn;

    private PlayPace(string text, float frameSeconds, int frameSeed, float[]? pauses, int pauseSeed)
    {
        Text = text;
        this.frameSeconds = frameSeconds;
        if (frameSeed >= 0) frameRandom = new Random(frameSeed);
        this.pauses = pauses;
        this.pauseSeed = pauseSeed;
    }

    /// <summary>60 frames a second and a second before each move: the pace of a play that names none.</summary>
    public static PlayPace Default => Parse("60:1");

    /// <summary>
    /// The paces a level's solution must win at to be accepted: each frame rate (30, 60, 144, 240 and jittered) with
    /// each pause schedule (all short, all long, one second, short and long in turn both ways, drawn at random).
    /// </summary>
    public static IReadOnlyList<string> RobustnessSet { get; } =
        (from frames in new[] { "30", "60", "144", "240", "j1" }
         from pauses in new[] { "0.3", "3", "1", "0.3,3", "3,0.3", "r1" }
         select frames + ":" + pauses).ToList();

    /// <summary>One pace per frame rate, each with another pause schedule: the replay every test run makes.</summary>
    public static IReadOnlyList<string> FrameRateSet { get; } = new[] { "30:0.3", "60:1", "144:3", "240:0.3,3", "j1:r1" };

    public string Text { get; }

    public override string ToString() => Text;

    /// <summary>The length of the next frame.</summary>
    public float NextFrameSeconds()
    {
        if (frameRandom == null) return frameSeconds;
        framesDrawn++;
        return ShortestJitteredFrame + (float)frameRandom.NextDouble() * (LongestJitteredFrame - ShortestJitteredFrame);
    }

    /// <summary>The same pace from where this one is: its next frames are this one's next frames, drawn apart from them.</summary>
    public PlayPace Fork()
    {
        var fork = Parse(Text);
        for (long i = 0; i < framesDrawn; i++) fork.NextFrameSeconds();
        return fork;
    }

    /// <summary>The pause before move <paramref name="index"/> (0 is the first move).</summary>
    public float PauseBefore(int index)
    {
        if (pauses != null) return pauses[index % pauses.Length];
        var random = new Random(pauseSeed * 7919 + index);
        return ShortestPause + (float)random.NextDouble() * (LongestPause - ShortestPause);
    }

    /// <summary>Reads "FRAMES:PAUSES"; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static PlayPace Parse(string? text)
    {
        text ??= "";
        var parts = text.Split(':');
        if (parts.Length != 2) throw new FormatException($"\"{text}\" is no pace (FRAMES:PAUSES, such as 144:0.3,3)");
        float frame = 0;
        int frameSeed = -1;
        if (parts[0].StartsWith('j')) frameSeed = Seed(text, parts[0]);
        else if (float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float fps) && fps is >= 10 and <= 1000) frame = 1f / fps;
        else throw new FormatException($"\"{text}\": frames per second from 10 to 1000, or j and a seed");
        if (parts[1].StartsWith('r')) return new PlayPace(text, frame, frameSeed, null, Seed(text, parts[1]));
        var pauses = parts[1].Split(',').Select(p =>
            float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && float.IsFinite(s)
                ? s
                : throw new FormatException($"\"{text}\": \"{p}\" is no pause in seconds")).ToArray();
        return new PlayPace(text, frame, frameSeed, pauses, -1);
    }

    private static int Seed(string text, string part) =>
        int.TryParse(part.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int seed)
            ? seed
            : throw new FormatException($"\"{text}\": \"{part}\" needs a whole number after its letter");
}
