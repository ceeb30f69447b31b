namespace Braidly.AssetGen.Audio;

/// <summary>A mono float sample buffer with the few synthesis voices the game's sound effects are built from.</summary>
public sealed class SampleBuffer
{
    public const int Rate = 44100;
    public readonly float[] Samples;
    uint noiseState = 0x9E3779B9u;

    public SampleBuffer(double seconds) => Samples = new float[(int)Math.Round(seconds * Rate)];

    int Index(double t) => (int)Math.Round(t * Rate);

    /// <summary>A sine voice whose pitch glides exponentially from f0 to f1 over its length, shaped by an attack and an exponential decay.</summary>
    public void Tone(double start, double length, double f0, double f1, double amp, double attack, double decay, double[]? harmonics = null)
    {
        harmonics ??= new[] { 1.0 };
        int from = Index(start), count = Index(length);
        double phase = 0;
        for (int i = 0; i < count && from + i < Samples.Length; i++)
        {
            double t = (double)i / Rate;
            double f = f0 * Math.Pow(f1 / f0, t / length);
            phase += 2 * Math.PI * f / Rate;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++)
                v += harmonics[h] * Math.Sin(phase * (h + 1));
            Samples[from + i] += (float)(amp * Envelope(t, attack, decay) * Release(i, count) * v);
        }
    }

    /// <summary>A struck bell: inharmonic partials that die away faster the higher they are.</summary>
    public void Bell(double start, double length, double freq, double amp, double decay)
    {
        double[] ratios = { 1.0, 2.0, 2.76, 4.07 };
        double[] gains = { 1.0, 0.35, 0.18, 0.08 };
        for (int p = 0; p < ratios.Length; p++)
            Tone(start, length, freq * ratios[p], freq * ratios[p], amp * gains[p], 0.002, decay / (1 + p * 0.8));
    }

    /// <summary>Noise through a two-pole resonant band-pass whose centre glides from c0 to c1 Hz.</summary>
    public void Noise(double start, double length, double c0, double c1, double q, double amp, double attack, double decay)
    {
        int from = Index(start), count = Index(length);
        double low = 0, band = 0;
        for (int i = 0; i < count && from + i < Samples.Length; i++)
        {
            double t = (double)i / Rate;
            double centre = c0 * Math.Pow(c1 / c0, t / length);
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre, Rate / 6.0) / Rate);
            double input = NextNoise();
            low += f * band;
            double high = input - low - band / q;
            band += f * high;
            Samples[from + i] += (float)(amp * Envelope(t, attack, decay) * Release(i, count) * band);
        }
    }

    static double Envelope(double t, double attack, double decay)
    {
        double rise = attack > 0 ? Math.Min(1, t / attack) : 1;
        return rise * Math.Exp(-Math.Max(0, t - attack) / decay);
    }

    // Every voice closes with a 4 ms fade so a voice that is cut short does not click.
    static double Release(int i, int count) => Math.Min(1.0, (count - i) / (0.004 * Rate));

    double NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>Removes DC, fades both ends so nothing clicks, and scales the loudest sample to <paramref name="peak"/>.</summary>
    public float[] Finish(double peak)
    {
        double mean = Samples.Average(v => (double)v);
        int fadeIn = Index(0.002), fadeOut = Math.Min(Samples.Length / 3, Index(0.03));
        for (int i = 0; i < Samples.Length; i++)
        {
            double g = 1;
            if (i < fadeIn) g = (double)i / fadeIn;
            int tail = Samples.Length - 1 - i;
            if (tail < fadeOut) g *= (double)tail / fadeOut;
            Samples[i] = (float)((Samples[i] - mean) * g);
        }
        float max = Samples.Max(MathF.Abs);
        if (max > 0)
            for (int i = 0; i < Samples.Length; i++) Samples[i] = (float)(Samples[i] * peak / max);
        return Samples;
    }
}
