namespace Gearfall.Game;

/// <summary>Tiles knocked loose per source (a tap, the gear, a weapon kind), counted only while a run report asks for them,
/// to see whose play a level's progress came from.</summary>
public static class TilesLoosened
{
    public const string TAP = "Tap";
    public const string GEAR = "Gear";

    static readonly RunTally Tally = new();

    /// <summary>Starts counting (from zero) in the current runtime.</summary>
    public static void Start() => Tally.Start();

    public static IReadOnlyDictionary<string, int> Counts => Tally.Counts;

    /// <summary>Damages the tile the one way there is, and counts it for the source when this hit knocked it loose.</summary>
    public static void Hit(Tile tile, float damage, string source)
    {
        bool attached = !tile.hasDetach;
        tile.DamageReceived(damage);
        if (attached && tile.hasDetach) Tally.Count(source);
    }
}
