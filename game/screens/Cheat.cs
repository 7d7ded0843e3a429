namespace Gearfall.Game;

/// <summary>The hidden debug panel of the in-game screen.</summary>
public sealed class Cheat : Panel
{
}
