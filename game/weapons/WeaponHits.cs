namespace Gearfall.Game;

/// <summary>Hits dealt per weapon kind, counted only while a run report asks for them.</summary>
public static class WeaponHits
{
    static Dictionary<string, int>? _counts;

    /// <summary>Starts counting (from zero).</summary>
    public static void Start() => _counts = new Dictionary<string, int>(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, int> Counts => _counts ?? new Dictionary<string, int>();

    internal static void Count(string kind)
    {
        if (_counts == null) return;
        _counts[kind] = _counts.GetValueOrDefault(kind) + 1;
    }
}
