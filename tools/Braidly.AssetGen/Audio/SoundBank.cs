namespace Braidly.AssetGen.Audio;

/// <summary>The game's sound effects, each a short recipe of synthesis voices, written to "AudioClip/&lt;name&gt;.wav".</summary>
public static class SoundBank
{
    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> Sounds = new (string, Func<float[]>)[]
    {
        ("ui_click", UiClick),
        ("au_pin", Pin),
        ("au_finish2", RopeOff),
        ("au_finish3", RopeBurst),
        ("au_getcoin", GetCoin),
        ("openpack", OpenPack),
        ("bonusboom", BonusBoom),
    };

    public static void Write(string outDir)
    {
        foreach (var (name, make) in Sounds)
            OutputFile.Write(Path.Combine(outDir, "AudioClip", name + ".wav"), WavWriter.Encode(make(), SampleBuffer.Rate));
    }

    // A soft, bright tick.
    static float[] UiClick()
    {
        var b = new SampleBuffer(0.07);
        b.Tone(0, 0.07, 2300, 1500, 1.0, 0.001, 0.012, new[] { 1.0, 0.15 });
        b.Noise(0, 0.01, 4000, 3000, 2, 0.6, 0.0005, 0.002);
        return b.Finish(0.5);
    }

    // A wooden "tock" for lifting, moving or lowering a pin.
    static float[] Pin()
    {
        var b = new SampleBuffer(0.16);
        b.Tone(0, 0.16, 560, 380, 1.0, 0.002, 0.035);
        b.Tone(0, 0.05, 1650, 1400, 0.35, 0.001, 0.012);
        b.Tone(0, 0.16, 190, 170, 0.5, 0.003, 0.045);
        b.Noise(0, 0.015, 2500, 1800, 3, 0.4, 0.0005, 0.003);
        return b.Finish(0.7);
    }

    // A quick rising slide as a rope slips off its pin.
    static float[] RopeOff()
    {
        var b = new SampleBuffer(0.28);
        b.Tone(0, 0.24, 480, 1350, 0.8, 0.015, 0.09, new[] { 1.0, 0.3, 0.12 });
        b.Noise(0, 0.22, 900, 5000, 3, 0.7, 0.03, 0.07);
        return b.Finish(0.65);
    }

    // A round pop with a sprinkle of chimes when a freed rope bursts.
    static float[] RopeBurst()
    {
        var b = new SampleBuffer(0.5);
        b.Tone(0, 0.3, 170, 55, 1.0, 0.002, 0.07);
        b.Noise(0, 0.25, 3000, 600, 1.2, 1.4, 0.001, 0.04);
        b.Bell(0.03, 0.45, 1568, 0.22, 0.12);
        b.Bell(0.08, 0.4, 2093, 0.2, 0.11);
        b.Bell(0.13, 0.35, 2637, 0.18, 0.1);
        return b.Finish(0.8);
    }

    // Two bright coin notes, B5 then E6.
    static float[] GetCoin()
    {
        var b = new SampleBuffer(0.55);
        b.Tone(0, 0.09, 987.77, 987.77, 0.7, 0.002, 0.05, new[] { 1.0, 0.0, 0.18 });
        b.Tone(0.08, 0.47, 1318.51, 1318.51, 0.8, 0.002, 0.16, new[] { 1.0, 0.0, 0.18 });
        b.Bell(0.08, 0.47, 2637, 0.12, 0.1);
        return b.Finish(0.7);
    }

    // Paper rustle, then a rising C-major arpeggio.
    static float[] OpenPack()
    {
        var b = new SampleBuffer(0.85);
        b.Noise(0.00, 0.05, 3800, 2800, 1.5, 0.5, 0.002, 0.015);
        b.Noise(0.05, 0.05, 3400, 2500, 1.5, 0.4, 0.002, 0.015);
        b.Noise(0.10, 0.06, 3600, 2400, 1.5, 0.35, 0.002, 0.02);
        double[] notes = { 1046.5, 1318.51, 1567.98, 2093.0 };
        for (int i = 0; i < notes.Length; i++)
            b.Bell(0.12 + i * 0.07, 0.85 - 0.12 - i * 0.07, notes[i], 0.3, 0.22);
        return b.Finish(0.75);
    }

    // A bubbly pop with a low thump and a short shimmer.
    static float[] BonusBoom()
    {
        var b = new SampleBuffer(0.38);
        b.Tone(0, 0.05, 950, 220, 0.9, 0.001, 0.02);
        b.Tone(0.01, 0.3, 130, 50, 1.0, 0.003, 0.08);
        b.Noise(0, 0.2, 2500, 700, 1.0, 1.2, 0.001, 0.035);
        b.Bell(0.04, 0.32, 2637, 0.15, 0.08);
        b.Bell(0.07, 0.3, 3136, 0.12, 0.07);
        return b.Finish(0.8);
    }
}
