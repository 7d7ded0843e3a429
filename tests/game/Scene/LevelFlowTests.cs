/*
 * Runs whole sessions through GameHarness: a test prepares a preference store, plays or taps its
 * way to a state, then compares the game's counters with what Preferences holds. Preferences is
 * static and each new harness points it at its own store, so a read after construction sees the
 * latest harness's progress. Most sessions keep their progress in memory; the quit-and-restart
 * test uses a file, because a second harness has to read back what the first one saved.
 */
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>The game played from a fresh start through a won level, a replay and a restart, by tapping alone.</summary>
public class LevelFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test finds another's store file
    /// here.
    /// </summary>
    readonly string _dataDir = Directory.CreateTempSubdirectory("gearfall-flow").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    string StoreFile => Path.Combine(_dataDir, FilePreferenceStore.FileName);


    [Fact]
    public void AFreshStartLoadsLevelOneWithNoProgressOnTheFrameAfterLoading()
    {
        var game = new GameHarness();

        // The harness has already ticked once, yet the state is still NONE. LOADING comes first
        // and the level is built one frame later, which lets the loading screen show before the
        // work starts.
        Assert.True(game.Until(() => game.State != GameState.NONE, 1f));
        Assert.Equal(GameState.LOADING, game.State);
        Assert.Null(game.Manager.levelEditor.currentLevelClone);

        game.Frames(1);
        Assert.NotNull(game.Manager.levelEditor.currentLevelClone);
        Assert.Equal(1, game.Manager.currentLevelScript!.level);
        Assert.Equal("Level 1", game.Screen.levelText.Text);
        Assert.Equal(0, game.Screen.curNumberOfBrokenTile);
        // The store began empty, so this 1 was written by the game itself.
        Assert.Equal(1, Preferences.GetInt("Current Level"));
        Assert.Equal(GameState.LOADING, game.State);
        Assert.Equal(5, game.Manager.data.dataScripableObject.coins.Count);

        game.Seconds(1f);
        Assert.Equal(GameState.PLAYING, game.State);
        Assert.False(game.Manager.loadingScene.Owner.ActiveSelf);
    }

    [Fact]
    public void WinningALevelSavesTheNextOneAndTheWinDialogStartsIt()
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 0));
        // Attached before StartPlaying, because the PLAY event goes out on the way to the playing
        // state and a later listener would miss it.
        var events = EventCapture.Attach();
        game.StartPlaying();
        int target = game.Manager.currentLevelScript!.numberOfTile;
        Assert.Equal(new object?[] { "level", 2, "state", "PLAY" }, Assert.Single(events.Plays("PLAY")));

        Assert.True(game.TapUntil(() => game.State == GameState.FINISHED, 240f), $"level 2 not won: {game.Screen.curNumberOfBrokenTile} of {target} tiles broken");

        Assert.True(game.Screen.curNumberOfBrokenTile >= target);
        var win = Assert.Single(events.Plays("WIN"));
        Assert.Equal(new object?[] { "level", 2, "playing_time" }, win.Take(3));
        // The clock also ran while the level loaded, so the reported playing time must be at least
        // a second shorter than the whole run.
        Assert.InRange((float)win[3]!, 1f, game.Runtime.Time.Time - 1f);
        // The next level is saved as soon as the state is FINISHED, before any button is tapped,
        // so quitting at the win dialog does not lose the win. The broken-tile count and playing
        // time go back to zero with it, or level 3 would start with level 2's figures.
        Assert.Equal(3, Preferences.GetInt("Current Level"));
        Assert.Equal(0, Preferences.GetInt("Level Streak Point"));
        Assert.Equal(0f, Preferences.GetFloat("Previous Time Playing"));
        var dialog = game.Manager.uiManager.winDialog;
        Assert.True(dialog.Owner.ActiveSelf);
        Assert.True(game.Screen.Owner.ActiveSelf);
        Assert.Equal("Level 2 complete!", dialog.title.Text);

        game.Seconds(2.2f);
        // The tap itself runs two frames, and by then level 3 is in place with its counter at
        // zero.
        game.Tap(dialog.nextLevelBtn.Owner.GetComponent<Button>()!);
        Assert.Equal(GameState.LOADING, game.State);
        Assert.Equal(3, game.Manager.currentLevelScript!.level);
        Assert.Equal("Level 3", game.Screen.levelText.Text);
        Assert.Equal(0, game.Screen.curNumberOfBrokenTile);
        game.Seconds(0.3f);
        Assert.False(dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void TheWinIsToldOnceTheNextLevelIsSavedWithTheWonLevelsFigures()
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 75));
        var heard = new List<(WonLevel Won, int Saved, int Current)>();
        game.StartPlaying();
        // The values are read inside the listener, which shows that the save comes before the
        // call. The exception then checks that a failing listener does not stop the win: the
        // dialog must still open.
        game.Manager.LevelWon += won =>
        {
            heard.Add((won, Preferences.GetInt("Current Level"), game.Manager.data.currentLevel));
            throw new InvalidOperationException("a listener that fails");
        };
        game.DeclineOffer();
        Assert.True(game.TapUntil(() => game.State == GameState.FINISHED, 60f), "level 2 not won");
        // One more frame gives a repeated call the chance to show up as a second entry in the
        // list.
        game.Frames(1);

        var (won, saved, current) = Assert.Single(heard);
        Assert.Equal((2, game.Screen.curNumberOfBrokenTile), (won.Level, won.TilesBroken));
        Assert.True(won.TilesBroken >= game.Screen.numberOfTileToWin);
        Assert.InRange(won.PlayingSeconds, 0.1f, game.Runtime.Time.Time);
        Assert.Equal((3, 3), (saved, current));
        Assert.Equal(3, Preferences.GetInt("Current Level"));
        Assert.True(game.Manager.uiManager.winDialog.Owner.ActiveSelf);
    }

    /// <summary>
    /// At the top, adding one would wrap int.MaxValue to -2147483648, so the counter has to stay
    /// where it is. GameFinish is called directly, which spares the test from winning the level by
    /// taps.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void TheLevelCounterStopsAtItsTopInsteadOfWrapping(int level, int next)
    {
        var game = new GameHarness(GameHarness.AtLevel(level, 0));
        game.StartPlaying();
        game.Manager.GameFinish();
        Assert.Equal(next, Preferences.GetInt("Current Level"));
    }

    [Fact]
    public void ReplayRestartsTheSameLevelFromZero()
    {
        // The 20 saved tiles give the replay something to clear; from zero, a replay that kept the
        // count would pass unnoticed.
        var game = new GameHarness(GameHarness.AtLevel(3, 20));
        var events = EventCapture.Attach();
        game.StartPlaying();
        var before = game.Manager.currentLevelScript!;
        Assert.Equal(20, game.Screen.curNumberOfBrokenTile);
        game.DeclineOffer();
        game.Seconds(3f);

        var menu = game.Screen.topElements.Owner.Find("MenuButton")!.GetComponent<Button>()!;
        // Tap aims at the middle of the widget's rectangle at that moment, hence the waits between
        // opening a panel and tapping a button on it.
        game.Tap(menu);
        game.Seconds(0.3f);
        game.Tap(game.Screen.settingElement.Owner.Find("ReplayButton")!.GetComponent<Button>()!);
        var dialog = game.Screen.replayDialog;
        game.Seconds(0.4f);
        Assert.True(dialog.Owner.ActiveSelf);
        game.Tap(dialog.body.Owner.Find("ReplayButton")!.GetComponent<Button>()!);

        var after = game.Manager.currentLevelScript!;
        // A replay builds the level anew instead of resetting the old one. It also reports PLAY
        // again, so two equal events are expected below.
        Assert.NotSame(before, after);
        Assert.Equal(3, after.level);
        Assert.Equal(3, game.Manager.data.currentLevel);
        Assert.Equal(0, game.Screen.curNumberOfBrokenTile);
        Assert.Equal(2, events.Plays("PLAY").Count(p => p.SequenceEqual(new object?[] { "level", 3, "state", "PLAY" })));
        game.StartPlaying();
        game.Frames(1);
        Assert.Equal(0, game.Manager.data.currentLevelStreakPoint);
        Assert.False(dialog.Owner.ActiveSelf);
        // Quitting saves the progress, so this checks that the old count of 20 does not come back
        // on the way out.
        game.Runtime.Quit();
        Assert.Equal(0, Preferences.GetInt("Level Streak Point"));
        Assert.Equal(3, Preferences.GetInt("Current Level"));
    }

    [Fact]
    public void ReplayWithAPictureInTheSpawnZoneLeavesTheZoneEmptyNotBelowIt()
    {
        var game = new GameHarness(GameHarness.AtLevel(3));
        game.StartPlaying();
        game.DeclineOffer();
        var spawner = SpawnShape.Instance;
        // The replay must happen while tiles are inside the zone. If 12 of them were still
        // subtracted after the count restarted at zero, it would read -12.
        Assert.True(game.Until(() => spawner.collisionTileCount > 0, 10f), "no picture came into the spawn zone");

        game.Tap(game.Screen.topElements.Owner.Find("MenuButton")!.GetComponent<Button>()!);
        game.Seconds(0.3f);
        game.Tap(game.Screen.settingElement.Owner.Find("ReplayButton")!.GetComponent<Button>()!);
        game.Seconds(0.4f);
        game.Tap(game.Screen.replayDialog.body.Owner.Find("ReplayButton")!.GetComponent<Button>()!);
        game.StartPlaying();

        // The old level's tiles went with it: the zone counts only what comes in from now on.
        int lowest = int.MaxValue;
        // Five seconds are sampled frame by frame and the lowest count is kept, since new tiles
        // coming in could soon lift a negative count back above zero.
        for (int i = 0; i < 5 * 60; i++)
        {
            game.Frames(1);
            lowest = Math.Min(lowest, spawner.collisionTileCount);
        }
        Assert.True(lowest >= 0, $"the spawn zone counted {lowest} after the replay");
    }

    [Fact]
    public void QuittingBeforeTheFirstFrameKeepsTheStoredProgress()
    {
        var game = new GameHarness(GameHarness.AtLevel(5, 30));
        // No level has been loaded yet, so a save on quitting must not replace the stored 5 and 30
        // with starting values.
        Assert.Equal(GameState.NONE, game.State);

        game.Runtime.Quit();

        Assert.Equal(5, Preferences.GetInt("Current Level"));
        Assert.Equal(30, Preferences.GetInt("Level Streak Point"));
    }

    [Fact]
    public void QuittingMidLevelAndRestartingRestoresTheProgress()
    {
        var store = new FilePreferenceStore(StoreFile);
        store.SetInt("Current Level", 2);
        var first = new GameHarness(store);
        first.StartPlaying();
        Assert.True(first.TapUntil(() => first.Screen.curNumberOfBrokenTile >= 5, 120f), "no tile broken");
        first.Frames(1);
        int broken = first.Screen.curNumberOfBrokenTile;
        first.Runtime.Quit();

        // A new store object on the same path can know the progress only from the file; passing
        // the first store again would prove nothing about saving.
        var second = new GameHarness(new FilePreferenceStore(StoreFile));
        second.StartPlaying();
        second.Frames(1);

        Assert.Equal(2, second.Manager.data.currentLevel);
        Assert.Equal(broken, second.Screen.curNumberOfBrokenTile);
        // The cast keeps the division from being done in integers: 5 of 250 tiles is a fill of
        // 0.02, not 0.
        Assert.Equal((float)broken / second.Manager.currentLevelScript!.numberOfTile, second.Screen.levelStreakPointImg.FillAmount, 3);
    }
}
