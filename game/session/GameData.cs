using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The player's progress: the level to play, the tiles broken in it and its stored playing time.</summary>
public sealed class GameData : Component
{
    public const string _CURRENT_LEVEL_KEY = "Current Level";
    public const string _CURRENT_LEVEL_STREAK_POINT_KEY = "Level Streak Point";
    public const string _PREVIOUS_TIME_PLAYING_KEY = "Previous Time Playing";

    public GameDataScripableObject dataScripableObject = new();
    public int currentLevel;
    public int currentLevelStreakPoint;
    public float previousTimePlaying;
    public bool isRemoveAds;

    public void LoadPlayerData()
    {
    }

    public void SaveLevelData()
    {
    }
}
