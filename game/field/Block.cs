using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The tiles made from one spawned picture; tiles leave the list when they are destroyed or cleared.</summary>
public sealed class Block
{
    public List<SceneObject> tiles = new();
}
