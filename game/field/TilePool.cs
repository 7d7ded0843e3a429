using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The parking place for spare tiles: a tile under this object is out of play.</summary>
public sealed class TilePool : Component
{
    static readonly PerRuntime<TilePool> Instances = new();
    public static TilePool Instance { get => Instances.Value!; set => Instances.Value = value; }

    public List<Tile> pooledTiles = new();
    public Template? tileObjectToPool;
    public int amountToPool;

    protected override void OnCreate()
    {
        if (Instance != null && Instance.Exists) Log.Error("Only one TilePool instance can be created");
        Instance = this;
    }

    /// <summary>The first parked tile, or null when none is parked.</summary>
    public Tile? Spawn()
    {
        foreach (var tile in pooledTiles)
            if (tile != null && tile.Exists && !tile.Owner.ActiveSelf && Hierarchy.IsUnder(tile.Transform, Transform)) return tile;
        return null;
    }

    /// <summary>Parks every tile of the pool that is in play.</summary>
    public void PutBackObject()
    {
        foreach (var tile in pooledTiles)
            if (tile != null && tile.Exists && tile.Owner.ActiveSelf) tile.Disable();
    }
}
