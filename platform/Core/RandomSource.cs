namespace Gearfall.Platform;

/// <summary>The current runtime's shared seeded random source, as game code reaches it. Integer ranges exclude the upper
/// bound; float ranges include both.</summary>
public static class RandomSource
{
    static Random R => Runtime.Current.Random;

    public static void Seed(int seed) => Runtime.Current.SeedRandom(seed);

    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)R.NextDouble();
}
