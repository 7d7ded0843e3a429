/*
 * Checks how GameData loads and saves the player's level, streak points and playing time, and how
 * DataWriter reads single values. Preferences and Log are static, so the constructor installs an
 * empty store and a listener that gathers error messages, and Dispose ends the listening. A test
 * fills the store, calls a load or save, then compares the object's fields, the store, or both.
 */
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Session;

public class GameDataTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the runtime exists when the scene
    /// object is made.
    /// </summary>
    readonly Runtime _runtime = new(headless: true);
    readonly GameData _data;
    readonly List<string> _errors = new();
    readonly IDisposable _log;

    public GameDataTests()
    {
        Preferences.Use(new PreferenceStore());
        _data = new SceneObject("Data").AddComponent<GameData>();
        _log = Log.Listen((level, message) => { if (level == LogLevel.Error) _errors.Add(message); });
    }

    public void Dispose() => _log.Dispose();

    [Fact]
    public void AFirstRunStoresTheDefaultsAndStartsAtLevelOne()
    {
        _data.LoadPlayerData();

        Assert.Equal((1, 0, 0f), (_data.currentLevel, _data.currentLevelStreakPoint, _data.previousTimePlaying));
        Assert.Equal(1, Preferences.GetInt("Current Level"));
        Assert.Equal(0, Preferences.GetInt("Level Streak Point"));
        // Asks for the key itself, because reading 0 would not prove that anything was written.
        Assert.True(Preferences.HasKey("Previous Time Playing"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void SavedProgressIsReadBack()
    {
        Preferences.SetInt("Current Level", 4);
        Preferences.SetInt("Level Streak Point", 57);
        Preferences.SetFloat("Previous Time Playing", 12.5f);

        _data.LoadPlayerData();

        Assert.Equal((4, 57, 12.5f), (_data.currentLevel, _data.currentLevelStreakPoint, _data.previousTimePlaying));
    }

    [Fact]
    public void ASaveBeforeAnyLoadStoresDefaultsAndReadsThemBack()
    {
        // These values come before any load and are dropped: store and object both end with level
        // 1 and streak 0, not 9 and 3.
        _data.currentLevel = 9;
        _data.currentLevelStreakPoint = 3;

        _data.SaveLevelData();

        Assert.Equal(1, Preferences.GetInt("Current Level"));
        Assert.Equal((1, 0), (_data.currentLevel, _data.currentLevelStreakPoint));
    }

    [Fact]
    public void ASaveAfterLoadingStoresTheCurrentValues()
    {
        _data.LoadPlayerData();
        _data.currentLevel = 4;
        _data.currentLevelStreakPoint = 57;
        _data.previousTimePlaying = 30f;

        _data.SaveLevelData();

        Assert.Equal(4, Preferences.GetInt("Current Level"));
        Assert.Equal(57, Preferences.GetInt("Level Streak Point"));
        Assert.Equal(30f, Preferences.GetFloat("Previous Time Playing"));
    }

    /// <summary>
    /// Each row damages one value and expects the other two to survive. A level below 1 becomes 1,
    /// a negative streak or time becomes 0. NaN has its own row because a test for less than zero
    /// is false for it.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1f, 1, 5, 1f)]
    [InlineData(-3, 5, 1f, 1, 5, 1f)]
    [InlineData(2, -8, 1f, 2, 0, 1f)]
    [InlineData(2, 5, -4f, 2, 5, 0f)]
    [InlineData(2, 5, float.NaN, 2, 5, 0f)]
    public void DamagedValuesFallBackToSafeOnesWithALogLine(int level, int streak, float time, int safeLevel, int safeStreak, float safeTime)
    {
        Preferences.SetInt("Current Level", level);
        Preferences.SetInt("Level Streak Point", streak);
        Preferences.SetFloat("Previous Time Playing", time);

        _data.LoadPlayerData();

        Assert.Equal((safeLevel, safeStreak, safeTime), (_data.currentLevel, _data.currentLevelStreakPoint, _data.previousTimePlaying));
        // One damaged value gives exactly one error line.
        Assert.Single(_errors);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void ABoolIsTrueOnlyWhenStoredAsOne(int stored, bool expected)
    {
        Preferences.SetInt("flag", stored);
        // The second argument is the opposite of the expected result, so a Read that merely handed
        // it back would fail.
        Assert.Equal(expected, DataWriter.Read("flag", !expected, false));
    }

    [Fact]
    public void AReadOfAMissingKeyStoresTheDefaultNotTheValue()
    {
        // With no stored key the third argument is returned and stored; the second is ignored.
        Assert.Equal("fallback", DataWriter.Read("name", "value", "fallback"));
        Assert.Equal("fallback", Preferences.GetString("name"));
    }
}
