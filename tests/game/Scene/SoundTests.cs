/*
 * Checks sounds and music by reading what the audio back end recorded, not by listening. The tests
 * start a level through PlayingLevel, act through taps or clicks, and then filter the recording by
 * sound name. The recording keeps growing until Clear is called, so where a test clears it decides
 * which sounds its counts cover.
 */
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>What the game asks to play, and when, through the recording back end of the headless host; and the sound and
/// music switches of the settings drop-down, kept across runs.</summary>
public class SoundTests
{
    /// <summary>
    /// Looked up afresh on each use through the current runtime, so once a second game is built
    /// this is the second game's recorder.
    /// </summary>
    static RecordingAudio Recorder => (RecordingAudio)Runtime.Current.Audio.Backend;

    /// <summary>
    /// Overwrites only the level in a store that is passed in, so the sound and music choices saved
    /// in it stay.
    /// </summary>
    static GameHarness PlayingLevel(int level, PreferenceStore? store = null)
    {
        store ??= new PreferenceStore();
        store.SetInt("Current Level", level);
        var game = new GameHarness(store);
        game.StartPlaying();
        return game;
    }

    static List<RecordingAudio.Played> Played(string sound) => Recorder.Sounds.Where(p => p.Sound == sound).ToList();

    [Fact]
    public void A_tap_that_knocks_tiles_loose_plays_the_tap_and_the_loose_sound_in_its_frame_and_the_music_loops()
    {
        var game = PlayingLevel(3);
        Assert.Equal(SoundBoard.MUSIC, Recorder.Music);
        Assert.True(game.Until(() => game.Runtime.AllComponents<Tile>().Any(t => !t.hasDetach && t.Transform.Position.Y < 8f), 10f));
        // Drops what was recorded during loading, so the single tap and loose sounds below can
        // only come from this tap.
        Recorder.Clear();
        Assert.True(game.TapLowestTile());
        var tap = Assert.Single(Played(SoundBoard.TAP));
        var loose = Assert.Single(Played(SoundBoard.LOOSE));
        // The tap runs a press frame and a release frame. Equal numbers show that both sounds came
        // in the same one.
        Assert.Equal(tap.Frame, loose.Frame);
    }

    [Fact]
    public void Grinding_is_quiet_and_rate_limited_coins_chime_higher_along_the_streak_and_the_win_plays_once()
    {
        var game = PlayingLevel(2);
        Assert.True(game.TapUntil(() => game.State == GameState.FINISHED, 120f), "level 2 not won");
        game.Seconds(0.5f);

        var grinds = Played(SoundBoard.GRIND);
        Assert.True(grinds.Count > 10, $"only {grinds.Count} grinding sounds");
        Assert.All(grinds, g => Assert.True(g.Volume <= 0.35f));
        Assert.True(grinds.Select(g => g.Pitch).Distinct().Count() > 5, "the grinding never changes pitch");
        // At 60 frames a second three frames last 0.05 s and four about 0.067 s, so two grinding
        // sounds must be at least four frames apart.
        for (int i = 1; i < grinds.Count; i++) Assert.True(grinds[i].At - grinds[i - 1].At >= 0.065f, "grinding sounds closer than the limit");

        var coins = Played(SoundBoard.COIN);
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.InRange(c.Pitch, 1f, 1.6f));
        // The range alone would also pass if each coin had pitch 1, so one clearly higher chime is
        // needed to show the rise.
        Assert.Contains(coins, c => c.Pitch > 1.2f);
        // Counted half a second after the win, so a sound repeated on the following frames would
        // be caught.
        Assert.Single(Played(SoundBoard.WIN));
    }

    [Fact]
    public void Buttons_click_and_dialogs_opening_swish_but_hidden_tap_areas_are_silent()
    {
        var game = PlayingLevel(4);
        Recorder.Clear();
        game.Tap(game.Screen.topElements.Owner.Find("CheatArea")!.GetComponent<Button>()!);
        Assert.DoesNotContain(Recorder.Sounds, p => p.Sound == SoundBoard.BUTTON);
        // The level-start offer has popped up by now.
        Assert.True(game.Screen.powerUpDialog.Owner.ActiveSelf);
        // Counted from the Clear above, so the offer's swish came during the two frames of the
        // tap.
        Assert.Single(Played(SoundBoard.DIALOG));
        // Opened by a direct call while the offer is still up, so the second swish belongs to this
        // dialog.
        game.Screen.ShowReplayDialog();
        Assert.Equal(2, Played(SoundBoard.DIALOG).Count);
        game.Seconds(0.35f);
        game.Tap(game.Screen.replayDialog.body.Owner.Find("CloseButton")!.GetComponent<Button>()!);
        // The close button is the only click since the Clear, which also confirms that the hidden
        // area added none.
        Assert.Single(Played(SoundBoard.BUTTON));
    }

    [Fact]
    public void The_switches_silence_sound_and_music_and_the_choice_is_kept_in_the_preferences_for_the_next_run()
    {
        var folder = Directory.CreateTempSubdirectory("gearfall-sound-").FullName;
        try
        {
            string file = Path.Combine(folder, "preferences.json");
            var game = PlayingLevel(4, new FilePreferenceStore(file));
            var settings = game.Screen.settingElement.Owner;
            // Pressed as the menu's buttons are (the level-start offer may be covering the menu now).
            settings.Find("SoundToggle")!.GetComponent<Button>()!.Click();
            settings.Find("MusicToggle")!.GetComponent<Button>()!.Click();
            game.Frames(1);
            Assert.Null(Recorder.Music);
            // The switches' own clicks may have been recorded, so they are cleared before the
            // press that must stay silent.
            Recorder.Clear();
            game.Press(new System.Numerics.Vector2(270, 500));
            Assert.Empty(Recorder.Sounds);
            Assert.Equal("Sound: Off", settings.Find("SoundToggle/Caption")!.GetComponent<Label>()!.Text);

            // A new store on the same file and a new runtime, so the choice can only have come
            // from the saved preferences.
            var next = PlayingLevel(4, new FilePreferenceStore(file));
            Assert.False(Runtime.Current.Audio.SoundOn);
            Assert.Null(Recorder.Music);
            var nextSettings = next.Screen.settingElement.Owner;
            Assert.Equal("Music: Off", nextSettings.Find("MusicToggle/Caption")!.GetComponent<Label>()!.Text);
            nextSettings.Find("MusicToggle")!.GetComponent<Button>()!.Click();
            // No frame runs in between: switching the music back on starts it within the click.
            Assert.Equal(SoundBoard.MUSIC, Recorder.Music);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
