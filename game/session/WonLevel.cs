namespace Gearfall.Game;

/// <summary>A won level's figures, kept apart from the session's fields, which hold the next level's by the time
/// anyone hears of the win.</summary>
public readonly record struct WonLevel(int Level, float PlayingSeconds, int TilesBroken);
