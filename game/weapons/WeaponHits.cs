using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Hits dealt per weapon kind, counted only while a run report asks for them.</summary>
public static class WeaponHits
{
    static readonly PerRuntime<Dictionary<string, int>> Tallies = new();

    /// <summary>Starts counting (from zero) in the current runtime.</summary>
    public static void Start() => Tallies.Value = new Dictionary<string, int>(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, int> Counts => Tallies.Value ?? new Dictionary<string, int>();

    internal static void Count(string kind)
    {
        if (Tallies.Value is not { } counts) return;
        counts[kind] = counts.GetValueOrDefault(kind) + 1;
    }
}
