using System.Diagnostics;

namespace Braidly.Rope.Bench;

/// <summary>
/// A timing that holds up on a busy machine: every scene steps many times, each step timed alone, and the fastest and
/// the median step are reported. The fastest is what the step costs when nothing else takes the core.
/// </summary>
internal static class BestOf
{
    public static void Run(int steps)
    {
        double jitter = Report(new JitterRopes(BenchScene.Blueprints(BenchScene.FourRopes)), "4x64", steps, 0);
        Report(new XpbdRopes(BenchScene.Blueprints(BenchScene.FourRopes)), "4x64", steps, jitter);
        foreach (var (ropes, particles) in new[] { (4, 64), (8, 64), (8, 128), (16, 128) })
            Report(new XpbdRopes(BenchScene.Tangles(ropes, particles), solids: true), $"{ropes}x{particles}", steps, jitter);
    }

    private static double Report(IRopeScene scene, string size, int steps, double jitter)
    {
        for (int f = 0; f < 60; f++) scene.Step(); // settle into the tangle
        var times = new double[steps];
        var clock = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            clock.Restart();
            scene.Step();
            times[i] = clock.Elapsed.TotalMicroseconds;
        }
        Array.Sort(times);
        double fastest = times[0];
        string ratio = jitter > 0 ? $", Jitter2 / this {jitter / fastest:F1}" : "";
        Console.WriteLine($"{scene.Name,-28} {size,-7} fastest {fastest,8:F1} us, median {times[steps / 2],8:F1} us{ratio}");
        return fastest;
    }
}
