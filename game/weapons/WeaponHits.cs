namespace Gearfall.Game;

/// <summary>Hits dealt per weapon kind, counted only while a run report asks for them.</summary>
public static class WeaponHits
{
    static readonly RunTally Tally = new();

    /// <summary>Starts counting (from zero) in the current runtime.</summary>
    public static void Start() => Tally.Start();

    public static IReadOnlyDictionary<string, int> Counts => Tally.Counts;

    internal static void Count(string kind) => Tally.Count(kind);
}
