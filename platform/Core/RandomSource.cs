namespace Gearfall.Platform;

/// <summary>The one shared seeded random source. Integer ranges exclude the upper bound; float ranges include both.</summary>
public static class RandomSource
{
    static Random _random = new(1);

    public static void Seed(int seed) => _random = new Random(seed);

    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)_random.NextDouble();
}
