using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Marks a pivot object inside a weapon template.</summary>
public sealed class PropsTilePivot : Component
{
}
