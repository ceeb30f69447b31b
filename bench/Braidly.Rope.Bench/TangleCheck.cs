using System.Numerics;

namespace Braidly.Rope.Bench;

/// <summary>
/// The rope tests' twist scene on each engine: do the two ropes still touch after 30 s with the pins still
/// (gap below 0.196), and are they apart (gap above 0.203) within 3 s of the unwinding pin move?
/// </summary>
internal static class TangleCheck
{
    public static string Run(IRopeScene scene)
    {
        for (int f = 0; f < 60; f++) scene.Step(); // settle
        float widest = 0;
        for (int f = 0; f < 29 * 60; f++)
        {
            scene.Step();
            widest = MathF.Max(widest, BenchScene.MinDistance(scene.Positions(0), scene.Positions(1)));
        }
        bool holds = widest < BenchScene.ContactGap;

        Vector3 pin1 = scene.Pin(0), pin2 = scene.Pin(1);
        float? apartAt = null;
        for (int f = 0; f < 180; f++)
        {
            float t = f / 60f;
            scene.MovePin(1, BenchScene.UnwindingPin(pin1, pin2, t + 1 / 60f));
            scene.Step();
            if (apartAt == null && BenchScene.MinDistance(scene.Positions(0), scene.Positions(1)) > BenchScene.FreeGap) apartAt = t + 1 / 60f;
        }
        string hold = holds ? $"keeps the tangle for 30 s (widest gap {widest:F3})" : $"loses the tangle (gap reached {widest:F3})";
        string free = apartAt.HasValue ? $"comes free {apartAt:F2} s into the unwinding move" : "not free 3 s into the unwinding move";
        return $"{scene.Name}: {hold}; {free}";
    }
}
