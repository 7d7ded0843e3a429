/*
 * Opens the debug panel on level 2 and works its level list, its remove-ads toggle and its card
 * list. xUnit makes a new instance for each test, so the constructor repeats the gesture and a
 * test starts with its own game and an open panel. For the two lists a test first sets the
 * dropdown's Value and then calls the panel's action, which acts on the selected entry.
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
        // Entry 0 is the heading, which makes an entry's index equal to its level number: 0 leaves
        // level 2 running and 5 loads level 5.
        Panel.levelDropdown.Value = 0;
        Panel.LoadLevel();
        Assert.Equal(2, _game.Manager.currentLevelScript!.level);

        Panel.levelDropdown.Value = 5;
        Panel.LoadLevel();
        Assert.Equal(5, _game.Manager.currentLevelScript!.level);
        // Built from the offer dialog after the load, so the panel's list must match the cards of
        // level 5; Skip(1) passes over its first entry, which is no card.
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
        // Applying a card puts the selection back to entry 0, so the next card has to be selected
        // anew.
        Assert.Equal(0, Panel.cardDropdown.Value);
        _game.Seconds(0.6f);
        Assert.Equal("OK", Panel.statusText.Text);
        // The OK text goes between 0.6 and 0.8 s after the card is applied.
        _game.Seconds(0.2f);
        Assert.Equal("", Panel.statusText.Text);

        Panel.cardDropdown.Value = Panel.cardDropdown.Options.IndexOf("Saw |Build |Build");
        Panel.CheatUpgradeAction();
        Assert.True(_game.Screen.isShowingBuildWeapon);
        Assert.NotEmpty(_game.Screen._towerBuilds);

        Panel.cardDropdown.Value = 0;
        Panel.CheatUpgradeAction();
        Assert.Equal(("Eror", new Color(1, 0, 0, 1)), (Panel.statusText.Text, Panel.statusText.Color));
        // One second is longer than an OK lasts, which shows that the error text is not cleared by
        // the same timer.
        _game.Seconds(1f);
        Assert.Equal("Eror", Panel.statusText.Text);
    }
}
