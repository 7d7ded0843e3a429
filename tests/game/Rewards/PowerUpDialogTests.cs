/*
 * Plays the power-up card dialog through a running game, by taps and elapsed time, and checks
 * cards, build markers and level counters. The constructor starts the level and waits for its
 * first offer, so a test begins with that dialog open. Tests of the level-start offer take one of
 * its cards; the others mostly call DeclineOffer first, then put the level into the state they
 * need by writing its fields and open further offers with Offer. Time must be run after a tap or a
 * close before the outcome is read, which Take and Offer do for their callers.
 */
using System.Numerics;
using Gearfall.Game.Tests.Scene;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Rewards;

/// <summary>The card dialog in the game scene: which cards each offer holds, where they go, and what taking one does.
/// Level 13's catalogue: FlameThrower (two slots), Laser and the cannon, four slots, one weapon per level-start card.</summary>
public sealed class PowerUpDialogTests
{
    readonly GameHarness _game;
    /// <summary>
    /// This and the two properties below look their object up at each access, so they follow what
    /// the game holds now, not what it held at construction.
    /// </summary>
    PowerUpDialog Dialog => _game.Screen.powerUpDialog;
    Level Level => _game.Manager.currentLevelScript!;
    List<Card> Cards => Dialog.cards!;

    public PowerUpDialogTests()
    {
        _game = new GameHarness(GameHarness.AtLevel(13));
        _game.StartPlaying();
        // Waits up to one second for the body to reach full scale, so no test starts while the
        // dialog is still growing.
        Assert.True(_game.Until(() => Dialog.Owner.ActiveSelf && Dialog.body.LocalScale.X == 1f, 1f));
    }

    /// <summary>
    /// Runs 0.2 seconds after the tap. A test that must see the state right at the tap has to call
    /// Tap itself.
    /// </summary>
    void Take(Card card)
    {
        _game.Tap(card.GetComponent<Button>()!);
        _game.Seconds(0.2f);
    }

    void AtPlaces(params Vector3[] places)
    {
        // The count is checked first, so that a missing card fails here and not as an index error
        // in the loop.
        Assert.Equal(places.Length, Cards.Count);
        for (int i = 0; i < places.Length; i++) Assert.True(Vector3.Distance(places[i], Cards[i].Transform.Position) < 1e-3f, $"card {i} is not at its place");
    }

    /// <summary>
    /// Opens the dialog directly. A test that wants the offer to count as an earned one raises
    /// cachedPowerUp and sets isShowingPowerUpDialog beforehand.
    /// </summary>
    void Offer()
    {
        Dialog.ShowPowerUpDialog(false);
        _game.Seconds(0.3f);
    }

    [Fact]
    public void The_level_start_offer_shows_every_build_card_in_catalogue_order_at_the_three_places_and_uses_up_no_offer()
    {
        Assert.Equal(new[] { "FlameThrower", "Laser", "Shooter" }, Cards.Select(c => c.propsName));
        Assert.All(Cards, c => Assert.Equal(PowerUp.BUILD_TYPE, c.upgradeTypeText.Text));
        AtPlaces(Dialog.leftPosOfThreeCard, Dialog.centerPosOfThreeCard, Dialog.rightPosOfThreeCard);
        // The level-start offer is up without this flag, which marks an earned offer; hence
        // cachedPowerUp is still 0 after the card is taken.
        Assert.False(_game.Screen.isShowingPowerUpDialog);
        Assert.True(_game.Manager.isShowUpgradeDialog);

        Take(Cards[1]);
        Assert.False(Dialog.Owner.ActiveSelf);
        Assert.Equal(0, Level.cachedPowerUp);
        Assert.True(_game.Screen.isShowingBuildWeapon);
        Assert.Equal(4, _game.Screen._towerBuilds.Count);
    }

    [Fact]
    public void One_level_start_card_places_as_many_weapons_as_the_level_allows_on_free_slots_only()
    {
        // Must be set before the card is taken, as the card brings the number of weapons to place.
        Level.defaultTowerStartGame = DefaultTowerStartGame.TWO;
        Take(Cards[0]);
        var markers = _game.Screen._towerBuilds;
        Assert.Equal(Level.towers.Count, markers.Count);
        _game.Tap(markers[0].button);
        _game.Seconds(0.1f);
        // One of the four slots is filled and one weapon is still owed, so three markers stay and
        // build mode goes on. The next tap uses up the allowance, and the two markers left over
        // vanish with it.
        Assert.Equal(3, markers.Count);
        Assert.True(_game.Screen.isShowingBuildWeapon);
        _game.Tap(markers[0].button);
        _game.Seconds(0.4f);
        Assert.Empty(markers);
        Assert.False(_game.Screen.isShowingBuildWeapon);
        Assert.Equal(new[] { "FlameThrower", "FlameThrower" }, _game.Manager.runTimeProps.Select(p => p.propsName));
        Assert.All(_game.Manager.runTimeProps, p => Assert.True(p.isRunning));

        // A later build card shows markers on the two slots still free, and none can be pressed while the dialog is up.
        _game.Screen.ShowPropsBuildPosition(null, "Shooter");
        // Four slots less the two flame throwers.
        Assert.Equal(2, markers.Count);
        Offer();
        Assert.All(markers, m => Assert.False(m.button.Interactable));
    }

    /// <summary>A bonus build card can be taken while the first card's weapon still waits for its slot.</summary>
    [Fact]
    public void A_second_build_card_taken_before_the_first_is_placed_places_its_own_weapon_too()
    {
        Take(Cards[1]);
        var markers = _game.Screen._towerBuilds;
        Assert.Equal(4, markers.Count);
        _game.Screen.ShowPropsBuildPosition(null, "Shooter");
        // Four free slots times two waiting weapons: each weapon has its own marker on each slot.
        Assert.Equal(8, markers.Count);

        // Kept before the tap, because the pressed marker leaves the list.
        var slot = markers[0]._tower;
        _game.Tap(markers[0].button);
        _game.Seconds(0.1f);
        string first = Assert.Single(_game.Manager.runTimeProps).propsName;
        // Of eight markers, the four of the placed weapon go, and so does the other weapon's
        // marker on the slot just filled: 8 - 4 - 1 = 3.
        Assert.Equal(3, markers.Count);
        Assert.All(markers, m => Assert.NotEqual(first, m.propsName));
        Assert.DoesNotContain(markers, m => m._tower == slot);
        Assert.True(_game.Screen.isShowingBuildWeapon);
        Assert.True(_game.Manager.isBuildingTower, "the markers left still hint where to build");

        _game.Tap(markers[0].button);
        _game.Seconds(0.4f);
        Assert.Empty(markers);
        Assert.False(_game.Screen.isShowingBuildWeapon);
        Assert.False(_game.Manager.isBuildingTower);
        // Sorted, so the test does not depend on which of the two weapons was placed first.
        Assert.Equal(new[] { "Laser", "Shooter" }, _game.Manager.runTimeProps.Select(p => p.propsName).Order());
    }

    [Fact]
    public void A_level_start_card_taken_with_every_slot_built_on_leaves_no_build_mode_behind()
    {
        // Marks the slots as taken without building anything, so the card finds no place for its
        // weapon.
        foreach (var tower in Level.towers) tower.isHaveProps = true;
        Take(Cards[0]);
        Assert.Empty(_game.Screen._towerBuilds);
        Assert.False(_game.Screen.isShowingBuildWeapon);
        Assert.False(_game.Manager.isBuildingTower);
        // So an earned offer still opens.
        Level.IncreaseCachedPowerUp();
        // Offer is not called: the dialog has to open by itself once the counter has risen, which
        // a build mode left behind would prevent.
        _game.Seconds(0.4f);
        Assert.True(Dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void Ordinary_offers_hold_distinct_upgrades_of_built_weapons_and_one_build_card_at_a_random_place()
    {
        _game.DeclineOffer();
        var tower = Level.towers[0];
        tower.isHaveProps = true;
        _game.Manager.SpawnProps("FlameThrower", tower);
        var flame = _game.Manager.propsProperties.GetPropsPropertyByPropsName("FlameThrower")!;
        // Puts the range at its cap, so a range card for the flame thrower must not turn up in the
        // offers below.
        flame.curUpgradeRange = flame.maxUpgrade.maxUpgradeRange;

        var buildPlaces = new HashSet<int>();
        // The draw is random, so one offer proves little; the rules are checked on thirty, and the
        // build card's index is gathered from each.
        for (int i = 0; i < 30; i++)
        {
            Offer();
            Assert.InRange(Cards.Count, 1, 3);
            Assert.Equal(Cards.Count, Cards.Select(c => c.upgradeType).Distinct().Count());
            Assert.Single(Cards, c => c.type == PowerUp.BUILD_TYPE);
            buildPlaces.Add(Cards.FindIndex(c => c.type == PowerUp.BUILD_TYPE));
            foreach (var card in Cards.Where(c => c.type != PowerUp.BUILD_TYPE))
            {
                // Only the flame thrower is built, so an upgrade card can belong to it or be the
                // spawn-rate card.
                Assert.Contains(card.propsName, new[] { "FlameThrower", PowerUp.SPAWN_RATE });
                Assert.False(card.propsName == "FlameThrower" && card.upgradeType == PowerUp.UPGRADE_RANGE, "a capped stat was offered");
            }
            Dialog.Hide();
            _game.Frames(2);
        }
        Assert.True(buildPlaces.Count > 1, "the build card always sat at the same place");
    }

    [Fact]
    public void With_every_slot_taken_there_is_no_build_card_and_a_dry_pool_gives_fewer_cards_at_their_places()
    {
        _game.DeclineOffer();
        // The slots' flags and the level's tower count are both set by hand, since no weapon is
        // spawned that would change them.
        foreach (var tower in Level.towers) tower.isHaveProps = true;
        Level.nTower = Level.maxTower;
        // Nothing built: only the spawn-rate card passes.
        Offer();
        var only = Assert.Single(Cards);
        Assert.Equal(PowerUp.SPAWN_RATE, only.propsName);
        AtPlaces(Dialog.centerPos);
        Dialog.Hide();
        _game.Frames(2);

        // The laser built with its Target capped: its Speed and the spawn-rate card are all there is.
        Level.settedWeapon.Add("Laser");
        var laser = _game.Manager.propsProperties.GetPropsPropertyByPropsName("Laser")!;
        laser.curUpgradeTarget = laser.maxUpgrade.maxUpgradeTarget;
        Offer();
        Assert.Equal(2, Cards.Count);
        Assert.DoesNotContain(Cards, c => c.type == PowerUp.BUILD_TYPE);
        // Two cards use the two-card places, not the outer places of three.
        AtPlaces(Dialog.leftPosOfTwoCard, Dialog.rightPosOfTwoCard);
    }

    [Fact]
    public void The_last_earned_offer_leads_to_a_rewarded_offer_of_at_most_two_advertised_cards_that_glide_in()
    {
        _game.DeclineOffer();
        Level.settedWeapon.Add("Laser");
        // One earned offer is waiting and the flag below says it is the one shown, so taking a
        // card brings the counter to 0 and leads on to the rewarded offer.
        Level.IncreaseCachedPowerUp();
        _game.Screen.isShowingPowerUpDialog = true;
        Offer();
        var upgrade = Cards.First(c => c.type != PowerUp.BUILD_TYPE);
        // Tapped without Take, whose 0.2 seconds would let the new cards glide most of the way
        // before their starting position is checked.
        _game.Tap(upgrade.GetComponent<Button>()!);

        Assert.True(Dialog.Owner.ActiveSelf);
        Assert.True(Dialog.isShowingRewardedPowerUp);
        Assert.Equal(0, Level.cachedPowerUp);
        Assert.InRange(Cards.Count, 1, 2);
        Assert.All(Cards, c => Assert.True(c.isFreeUp && c.adsIcon.Owner.ActiveSelf));
        // The number of cards is random within one or two, and the place of the first card depends
        // on it.
        var place = Cards.Count == 1 ? Dialog.centerPos : Dialog.leftPosOfTwoCard;
        Assert.True(Vector3.Distance(place, Cards[0].Transform.Position) > 0.1f, "the card was put in place at once");
        _game.Seconds(0.25f);
        Assert.True(Vector3.Distance(place, Cards[0].Transform.Position) < 1e-3f, "the card did not glide to its place");

        // No video is available here: the title and each card say the bonus is free, the card is still granted, and a
        // rewarded offer leads nowhere.
        Assert.False(Dialog.rewardedVideoFirst);
        Assert.Equal(PowerUpDialog.FREE_BONUS_TITLE, Dialog.title!.Text);
        Assert.All(Cards, c => Assert.True(c.rewardedCaption.Owner.ActiveSelf && c.rewardedCaption.Text == Card.FREE_CAPTION));
        // Prefers a build card, so that build mode is checked too when the offer holds one.
        var rewarded = Cards.FirstOrDefault(c => c.type == PowerUp.BUILD_TYPE) ?? Cards[0];
        _game.Tap(rewarded.GetComponent<Button>()!);
        _game.Seconds(0.3f);
        Assert.False(Dialog.Owner.ActiveSelf);
        Assert.False(_game.Screen.isShowingPowerUpDialog);
        if (rewarded.type == PowerUp.BUILD_TYPE) Assert.True(_game.Screen.isShowingBuildWeapon);
    }

    /// <summary>
    /// With two waiting, one is left after the card, so no rewarded offer follows; with one waiting
    /// on level 13 it does; on level 1 the last offer just closes the dialog.
    /// </summary>
    [Theory]
    [InlineData(13, 2, false)]
    [InlineData(13, 1, true)]
    [InlineData(1, 1, false)]
    public void A_plain_card_closes_the_dialog_unless_it_was_the_last_earned_offer_from_the_rewarded_level_on(int level, int waiting, bool rewarded)
    {
        _game.DeclineOffer();
        // Changes only the level number in the saved data; the level started by the constructor
        // keeps running.
        _game.Manager.data.currentLevel = level;
        for (int i = 0; i < waiting; i++) Level.IncreaseCachedPowerUp();
        _game.Screen.isShowingPowerUpDialog = true;
        Offer();
        Take(Cards.First(c => c.type != PowerUp.BUILD_TYPE));
        Assert.Equal(rewarded, Dialog.Owner.ActiveSelf && Dialog.isShowingRewardedPowerUp);
        Assert.Equal(waiting - 1, Level.cachedPowerUp);
    }

    /// <summary>The figures come from the kind's steps and caps and from the running level's stats record.</summary>
    [Fact]
    public void Each_card_says_in_figures_what_it_adds_and_how_far_its_stat_has_gone()
    {
        Assert.All(Cards, c => Assert.Equal(CardWords.BUILD, c.whatItDoesText!.Text));
        _game.DeclineOffer();
        var tower = Level.towers[0];
        tower.isHaveProps = true;
        _game.Manager.SpawnProps("Laser", tower);
        var laser = _game.Manager.propsProperties.GetPropsPropertyByPropsName("Laser")!;
        laser.curUpgradeSpeed = 1;
        // A card shows the step it would reach: one speed upgrade is already made, so it says 2,
        // while the untouched target says 1. The step is a fraction, so 0.2 would read "+20%". The
        // figures come from the catalogue, so the test holds when its values change.
        string laserSpeed = $"+{MathF.Round(laser.maxUpgrade.speedUp * 100):0}% \u00b7 2 / {laser.maxUpgrade.maxUpgradeSpeed}";
        string laserTarget = $"+1 target \u00b7 1 / {laser.maxUpgrade.maxUpgradeTarget}";
        string spawn = $"{Level.maxBlockOnScreen} \u2192 {Level.maxBlockOnScreen + 2} at once";

        var seen = new HashSet<string>();
        // The expected texts are fixed before the loop, which works because no card is taken and
        // the stats stay as they are.
        for (int i = 0; i < 20; i++)
        {
            Offer();
            foreach (var card in Cards)
            {
                string expected = card.type == PowerUp.BUILD_TYPE ? CardWords.BUILD
                    : card.propsName == "Laser" ? (card.upgradeType == PowerUp.UPGRADE_SPEED ? laserSpeed : laserTarget)
                    : spawn;
                Assert.Equal(expected, card.whatItDoesText!.Text);
                seen.Add(expected);
            }
            Dialog.Hide();
            _game.Frames(2);
        }
        // Twenty draws must have shown at least the speed and spawn-rate cards. The target card is
        // checked when it comes up but is not required.
        Assert.Superset(new HashSet<string> { laserSpeed, spawn }, seen);


        // The cannon is not built here, so its words are asked for directly and count from the
        // first step.
        var cannon = _game.Manager.propsProperties.GetPropsPropertyByPropsName("Shooter")!;
        Assert.Equal($"+1 target \u00b7 1 / {cannon.maxUpgrade.maxUpgradeTarget}", CardWords.For("Shooter", PowerUp.UPGRADE_TYPE, PowerUp.UPGRADE_TARGET));
        Assert.Equal($"+{MathF.Round(cannon.maxUpgrade.rangeUp * 100):0}% \u00b7 1 / {cannon.maxUpgrade.maxUpgradeRange}",
            CardWords.For("Shooter", PowerUp.UPGRADE_TYPE, PowerUp.UPGRADE_RANGE));
    }

    [Fact]
    public void A_spawn_rate_upgrade_card_raises_the_block_limit_twice_once_per_close_of_the_dialog()
    {
        _game.DeclineOffer();
        foreach (var tower in Level.towers) tower.isHaveProps = true;
        Level.nTower = Level.maxTower;
        // Noted before the card is taken, as the limit rises when the dialog closes.
        int blocks = Level.maxBlockOnScreen;
        Offer();
        Take(Assert.Single(Cards));
        Assert.Equal(blocks + 1, Level.maxBlockOnScreen);
        // No card is taken from this second offer; closing it alone brings the other block. The
        // two steps make up the "+2" in the card's text.
        Offer();
        Dialog.Hide();
        _game.Frames(2);
        Assert.Equal(blocks + 2, Level.maxBlockOnScreen);
    }

    [Fact]
    public void Closing_counts_off_an_earned_offer_only_while_one_is_shown_and_grows_the_coin_target_by_its_factor()
    {
        _game.DeclineOffer();
        // Set after DeclineOffer, so that closing the level-start offer has no part in the figures
        // below.
        Dialog.coinUpPercent = 1.5f;
        _game.Screen.numberOfCoinStreakPoint = 10;
        Level.IncreaseCachedPowerUp();
        _game.Screen.isShowingPowerUpDialog = true;
        Dialog.Hide();
        Assert.Equal((0, 15), (Level.cachedPowerUp, _game.Screen.numberOfCoinStreakPoint));
        Level.IncreaseCachedPowerUp();
        Dialog.Hide();
        // The flag was not set again, so this close leaves the counter at 1. The coin target grows
        // all the same: 15 * 1.5 = 22.5, kept as 22.
        Assert.Equal((1, 22), (Level.cachedPowerUp, _game.Screen.numberOfCoinStreakPoint));
        Level.DecreaseCachedPowerUp();
        // The counter goes from 1 to 0 with the first call, and this second one must not take it
        // below zero.
        Level.DecreaseCachedPowerUp();
        Assert.Equal(0, Level.cachedPowerUp);
    }
}
