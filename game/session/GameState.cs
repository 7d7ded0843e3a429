namespace Gearfall.Game;

/// <summary>The session's state; gates spawning, tile forces, weapons and the in-game screen.</summary>
public enum GameState
{
    NONE = 0,
    LOADING = 1,
    PLAYING = 2,
    PAUSE = 3,
    FINISHED = 4,
}
