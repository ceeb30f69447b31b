namespace Braidly.Engine;

/// <summary>The one source of randomness of the current engine; seed it for reproducible runs.</summary>
public static class GameRandom
{
    private static Random Source => EngineInstance.Current.Random;

    public static void Seed(int seed) => EngineInstance.Current.Random = new Random(seed);

    /// <summary>Draws from <paramref name="source"/> from now on (a seeded or scripted source in tests and tools).</summary>
    public static void Use(Random source) => EngineInstance.Current.Random = source;

    /// <summary>Integer in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    public static float Value => (float)Source.NextDouble();
}
