using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The player's progress: the level to play, the tiles broken in it and its stored playing time.</summary>
public sealed class GameData : Component
{
    public const string _CURRENT_LEVEL_KEY = "Current Level";
    public const string _CURRENT_LEVEL_STREAK_POINT_KEY = "Level Streak Point";
    public const string _PREVIOUS_TIME_PLAYING_KEY = "Previous Time Playing";

    public GameDataScripableObject dataScripableObject = null!;
    public int currentLevel;
    public int currentLevelStreakPoint;
    public float previousTimePlaying;
    public bool isRemoveAds;

    public void LoadPlayerData()
    {
        currentLevel = DataWriter.Read(_CURRENT_LEVEL_KEY, currentLevel, 1);
        currentLevelStreakPoint = DataWriter.Read(_CURRENT_LEVEL_STREAK_POINT_KEY, currentLevelStreakPoint, 0);
        previousTimePlaying = DataWriter.Read(_PREVIOUS_TIME_PLAYING_KEY, previousTimePlaying, 0f);
        RepairDamagedValues();
    }

    public void SaveLevelData()
    {
        StoreLevelData();
        Preferences.Save();
    }

    /// <summary>The save of a win, in play: the file is written off the main loop.</summary>
    public void SaveLevelDataInBackground()
    {
        StoreLevelData();
        Preferences.SaveInBackground();
    }

    void StoreLevelData()
    {
        DataWriter.Write(_CURRENT_LEVEL_KEY, currentLevel, 1);
        DataWriter.Write(_CURRENT_LEVEL_STREAK_POINT_KEY, currentLevelStreakPoint, 0);
        DataWriter.Write(_PREVIOUS_TIME_PLAYING_KEY, previousTimePlaying, 0f);
        currentLevel = DataWriter.Read(_CURRENT_LEVEL_KEY, currentLevel, 1);
        currentLevelStreakPoint = DataWriter.Read(_CURRENT_LEVEL_STREAK_POINT_KEY, currentLevelStreakPoint, 0);
    }

    /// <summary>A damaged store must not start a level that does not exist or a bar below zero.</summary>
    void RepairDamagedValues()
    {
        if (currentLevel < 1)
        {
            Log.Error($"Saved level {currentLevel} is not a level number; starting at level 1");
            currentLevel = 1;
        }
        if (currentLevelStreakPoint < 0)
        {
            Log.Error($"Saved level progress {currentLevelStreakPoint} is negative; starting the level from zero");
            currentLevelStreakPoint = 0;
        }
        if (!float.IsFinite(previousTimePlaying) || previousTimePlaying < 0)
        {
            Log.Error($"Saved playing time {previousTimePlaying} is not a time; starting the clock from zero");
            previousTimePlaying = 0;
        }
    }
}
