/*
 * Opens the debug panel on level 2 and checks its level list, card list, ads toggle and status
 * text. The constructor runs before each test and leaves the panel open: it starts play, declines
 * the offer and then makes the gesture. Most steps set a list's Value and call the panel's action
 * directly, while PickRow goes through real taps on drawn rows. Entry 0 of either list is no
 * choice, so real entries start at 1.
 */
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Screens;

/// <summary>The hidden debug panel, opened by its gesture on level 2.</summary>
public sealed class CheatTests
{
    readonly GameHarness _game = new(GameHarness.AtLevel(2));
    Cheat Panel => _game.Screen.cheat;

    public CheatTests()
    {
        _game.StartPlaying();
        _game.DeclineOffer();
        var area = _game.Screen.topElements.Owner.Find("CheatArea")!.GetComponent<Button>()!;
        for (int i = 0; i < 3; i++) _game.Tap(area);
        _game.Seconds(0.3f);
        Assert.True(Panel.Owner.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_level_loads_it_at_once_and_lists_its_cards_and_the_first_entry_does_nothing()
    {
        Assert.Equal("Select Level", Panel.levelDropdown.Options[0]);
        Assert.Equal("Level 30", Panel.levelDropdown.Options[^1]);
        // Entry 0 is the heading, so loading it must leave level 2 running.
        Panel.levelDropdown.Value = 0;
        Panel.LoadLevel();
        Assert.Equal(2, _game.Manager.currentLevelScript!.level);

        // With the heading at 0, an entry's index equals its level number: 5 is "Level 5".
        Panel.levelDropdown.Value = 5;
        Panel.LoadLevel();
        Assert.Equal(5, _game.Manager.currentLevelScript!.level);
        // The expected rows are built from the offer's own power-ups after the load, so the card
        // list must already have been refilled for level 5. Skip(1) below passes over entry 0.
        var expected = _game.Screen.powerUpDialog.powerUps!.Select(p => p.propsName + " |" + p.type + " |" + p.upgradeType);
        Assert.Equal(expected, Panel.cardDropdown.Options.Skip(1));
        Assert.Contains("Laser |Build |Build", Panel.cardDropdown.Options);
    }

    [Fact]
    public void The_remove_ads_toggle_flips_the_flag_and_back()
    {
        // Read first, so the test holds whichever way the flag starts.
        bool before = _game.Manager.data.isRemoveAds;
        Panel.RemoveAdsAction();
        Assert.Equal((!before, !before ? "On" : "Off"), (_game.Manager.data.isRemoveAds, Panel.removeAdsStatus.Text));
        Panel.RemoveAdsAction();
        Assert.Equal((before, before ? "On" : "Off"), (_game.Manager.data.isRemoveAds, Panel.removeAdsStatus.Text));
    }

    [Fact]
    public void An_applied_card_says_OK_for_a_moment_a_build_enters_build_mode_and_a_bad_entry_says_Eror_and_stays()
    {
        Panel.cardDropdown.Value = Panel.cardDropdown.Options.IndexOf("Spawn Rate |Upgrade |Spawn Speed");
        Panel.CheatUpgradeAction();
        Assert.Equal(("OK", new Color(0, 1, 0, 1)), (Panel.statusText.Text, Panel.statusText.Color));
        // A card that was applied sends the list back to entry 0.
        Assert.Equal(0, Panel.cardDropdown.Value);
        // The two waits put the clearing of "OK" between 0.6 s and 0.8 s after the action.
        _game.Seconds(0.6f);
        Assert.Equal("OK", Panel.statusText.Text);
        _game.Seconds(0.2f);
        Assert.Equal("", Panel.statusText.Text);

        Panel.cardDropdown.Value = Panel.cardDropdown.Options.IndexOf("Saw |Build |Build");
        Panel.CheatUpgradeAction();
        Assert.True(_game.Screen.isShowingBuildWeapon);
        Assert.NotEmpty(_game.Screen._towerBuilds);

        // Entry 0 names no card, so applying it is the bad entry. The 1 s wait below is longer
        // than "OK" lasts, which shows that the error is not cleared the same way.
        Panel.cardDropdown.Value = 0;
        Panel.CheatUpgradeAction();
        Assert.Equal(("Eror", new Color(1, 0, 0, 1)), (Panel.statusText.Text, Panel.statusText.Color));
        _game.Seconds(1f);
        Assert.Equal("Eror", Panel.statusText.Text);
    }

    /// <summary>At the starting window, by taps alone: level 1 picked from the level list, then from level 25's long card
    /// list its first card.</summary>
    [Fact]
    public void At_the_starting_window_both_lists_reach_their_first_entries()
    {
        Camera.Main!.ScreenWidth = 540;
        Camera.Main.ScreenHeight = 960;
        _game.Frames(2);
        // Picking a row by tap loads the level by itself; setting Value from code, as further
        // down, needs the LoadLevel call.
        PickRow(Panel.levelDropdown, "Level 1");
        _game.StartPlaying();
        Assert.Equal(1, _game.Manager.currentLevelScript!.level);

        Panel.levelDropdown.Value = 25;
        Panel.LoadLevel();
        _game.StartPlaying();
        // Guards the test's point: only a long list puts its first rows at risk of falling outside
        // the window.
        Assert.True(Panel.cardDropdown.Options.Count > 20);
        string first = Panel.cardDropdown.Options[1];
        PickRow(Panel.cardDropdown, first);
        Assert.Equal(1, Panel.cardDropdown.Value);
        Panel.CheatUpgradeAction();
        Assert.Equal("OK", Panel.statusText.Text);
    }

    /// <summary>Opens a list and taps the row showing the text, which must be on screen.</summary>
    void PickRow(Dropdown list, string text)
    {
        _game.Tap(list);
        Assert.True(list.IsOpen);
        // The last match is the one drawn latest, in case the same text also stands elsewhere on
        // screen. LastOrDefault does not throw when nothing matches, so the text is checked again
        // below to give a clear message.
        var row = _game.Runtime.DrawList.Ui.LastOrDefault(d => d.Kind == UiKind.Text && d.Text == text);
        Assert.True(row.Text == text, $"no row shows \"{text}\"");
        var centre = new System.Numerics.Vector2(row.X + row.Width / 2, row.Y + row.Height / 2);
        // 960 is the window height set by the calling test, so this helper fits that height only.
        Assert.InRange(centre.Y, 0f, 960f);
        _game.Press(centre);
        Assert.False(list.IsOpen);
    }
}
