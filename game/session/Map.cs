using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Marks the root of a map template.</summary>
public sealed class Map : Component
{
    public int mapId;
}
