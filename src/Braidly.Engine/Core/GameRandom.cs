namespace Braidly.Engine;

/// <summary>The one source of randomness; seed it for reproducible runs.</summary>
public static class GameRandom
{
    private static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>Draws from <paramref name="source"/> from now on (a seeded or scripted source in tests and tools).</summary>
    public static void Use(Random source) => random = source;
    internal static void Reset() => random = new Random();

    /// <summary>Integer in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public static float Value => (float)random.NextDouble();
}
