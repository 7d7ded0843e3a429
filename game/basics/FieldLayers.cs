using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The physics layers of the field and which of them meet; the game scene calls Configure before it builds anything.</summary>
public static class FieldLayers
{
    /// <summary>Everything without a layer of its own: the map, its gears, the spawner's zone.</summary>
    public const int DEFAULT = 0;
    /// <summary>Tiles still part of a shape; taps and weapons query this layer by name.</summary>
    public const int TILE = 7;
    /// <summary>Tiles knocked loose, falling on their own.</summary>
    public const int DETACHED_TILE = 8;

    /// <summary>Weapons' blades, flames, balls and shells: they meet tiles only.</summary>
    public const int WEAPON = 10;

    public const string TILE_NAME = "Tile";
    public const string DETACHED_TILE_NAME = "DetachedTile";
    public const string WEAPON_NAME = "Weapon";

    /// <summary>Names the two tile layers: shapes stack on the map and on each other; loose tiles meet the map and each other
    /// (so they reach the gears as a flowing heap rather than a stream of overlapping cubes) but pass through shapes, so a
    /// shape resting on a slope or in a neck never holds back the tiles knocked loose above it.</summary>
    public static void Configure()
    {
        Layers.Name(TILE, TILE_NAME);
        Layers.Name(DETACHED_TILE, DETACHED_TILE_NAME);
        Layers.SetCollision(TILE, TILE, true);
        Layers.SetCollision(TILE, DETACHED_TILE, false);
        Layers.SetCollision(DETACHED_TILE, DETACHED_TILE, true);
        Layers.SetCollision(DEFAULT, TILE, true);
        Layers.SetCollision(DEFAULT, DETACHED_TILE, true);
        Layers.Name(WEAPON, WEAPON_NAME);
        for (int layer = 0; layer < 32; layer++) Layers.SetCollision(WEAPON, layer, layer is TILE or DETACHED_TILE);
    }
}
