using System.Globalization;

namespace Braidly.Game;

/// <summary>
/// How fast a headless play runs and how long the player waits: the frame times the game is ticked with, the
/// pause before each move (the first one included, counted from the start tap) and how long each pin stays lifted
/// before the tap on its bottom. Written as "FRAMES:PAUSES" or "FRAMES:PAUSES:LIFT": FRAMES is frames per second
/// ("144") or "j" + a seed for frame times jittered between 1/240 s and 1/30 s ("j1"); PAUSES is a comma list of
/// seconds used in turn ("0.3,3") or "r" + a seed for pauses drawn between 0.3 s and 3 s ("r2"); LIFT is seconds
/// ("0.6"), and without it the bottom is tapped as soon as the pin is up.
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

    private PlayPace(string text, float frameSeconds, int frameSeed, float[]? pauses, int pauseSeed, float liftSeconds)
    {
        Text = text;
        LiftSeconds = liftSeconds;
        this.frameSeconds = frameSeconds;
        if (frameSeed >= 0) frameRandom = new Random(frameSeed);
        this.pauses = pauses;
        this.pauseSeed = pauseSeed;
    }

    /// <summary>60 frames a second and a second before each move: the pace of a play that names none.</summary>
    public static PlayPace Default => Parse("60:1");

    /// <summary>
    /// The paces of the robustness set at which each pin is held lifted before the tap on its bottom, as a player
    /// takes about half a second to tap it: 0.6 s at 60 frames a second and a second before each move, the hint's slow
    /// rollout (<see cref="HintFinder.SlowPace"/>).
    /// </summary>
    public static IReadOnlyList<string> LiftedSet { get; } = new[] { "60:1:0.6" };

    /// <summary>
    /// The paces a level's solution must win at to be accepted: each frame rate (30, 60, 144, 240 and jittered) with
    /// each pause schedule (all short, all long, one second, short and long in turn both ways, drawn at random), the
    /// bottom tapped as soon as the pin is up; and the <see cref="LiftedSet"/>.
    /// </summary>
    public static IReadOnlyList<string> RobustnessSet { get; } =
        (from frames in new[] { "30", "60", "144", "240", "j1" }
         from pauses in new[] { "0.3", "3", "1", "0.3,3", "3,0.3", "r1" }
         select frames + ":" + pauses).Concat(LiftedSet).ToList();

    /// <summary>
    /// One pace per frame rate, each with another pause schedule, and each lifted pace: the replay every test run
    /// makes, the levels taking them in turn.
    /// </summary>
    public static IReadOnlyList<string> FrameRateSet { get; } = new[] { "30:0.3", "60:1", "144:3", "240:0.3,3", "j1:r1" }.Concat(LiftedSet).ToList();

    public string Text { get; }

    /// <summary>Seconds each pin stays lifted, once it is up, before the tap on its bottom (0: tapped at once).</summary>
    public float LiftSeconds { get; }

    public override string ToString() => Text;

    /// <summary>The length of every frame; null when the frames are jittered.</summary>
    public float? FixedFrameSeconds => frameRandom == null ? frameSeconds : null;

    /// <summary>The length of the next frame.</summary>
    public float NextFrameSeconds()
    {
        if (frameRandom == null) return frameSeconds;
        framesDrawn++;
        return ShortestJitteredFrame + (float)frameRandom.NextDouble() * (LongestJitteredFrame - ShortestJitteredFrame);
    }

    /// <summary>This pace's frames and pauses with each pin held lifted for <paramref name="seconds"/> (a fresh pace, from its first frame).</summary>
    public PlayPace Lifted(float seconds) =>
        Parse(string.Join(':', Text.Split(':').Take(2).Append(seconds.ToString(CultureInfo.InvariantCulture))));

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

    /// <summary>Reads "FRAMES:PAUSES" or "FRAMES:PAUSES:LIFT"; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static PlayPace Parse(string? text)
    {
        text ??= "";
        var fields = text.Split(':');
        if (fields.Length is not (2 or 3)) throw new FormatException($"\"{text}\" is no pace (FRAMES:PAUSES or FRAMES:PAUSES:LIFT, such as 144:0.3,3 or 60:1:0.6)");
        float lift = fields.Length == 3 ? Seconds(text, fields[2], "lift") : 0;
        float frame = 0;
        int frameSeed = -1;
        if (fields[0].StartsWith('j')) frameSeed = Seed(text, fields[0]);
        else if (float.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float fps) && fps is >= 10 and <= 1000) frame = 1f / fps;
        else throw new FormatException($"\"{text}\": frames per second from 10 to 1000, or j and a seed");
        if (fields[1].StartsWith('r')) return new PlayPace(text, frame, frameSeed, null, Seed(text, fields[1]), lift);
        var pauses = fields[1].Split(',').Select(p => Seconds(text, p, "pause")).ToArray();
        return new PlayPace(text, frame, frameSeed, pauses, -1, lift);
    }

    private static float Seconds(string text, string field, string what) =>
        float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && float.IsFinite(s)
            ? s
            : throw new FormatException($"\"{text}\": \"{field}\" is no {what} in seconds");

    private static int Seed(string text, string field) =>
        int.TryParse(field.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int seed)
            ? seed
            : throw new FormatException($"\"{text}\": \"{field}\" needs a whole number after its letter");
}
