/*
 * Checks which power-up cards a level is offered and what closing the dialog does to the offers
 * still waiting. The first tests query small catalogues built in memory; the last builds the
 * dialog on a WorldBench, sets the flags, hides it and reads them back.
 */
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

public sealed class PowerUpStandInTests
{
    static PowerUp Card(string weapon, string type, string stat) => new() { propsName = weapon, type = type, upgradeType = stat };

    /// <summary>
    /// The order is mixed on purpose for the tests: the expected lists follow it, with the two Saw
    /// cards apart and a Shooter card that no case asks for.
    /// </summary>
    static readonly PowerUpScripableObject Catalogue = new()
    {
        powerUps =
        {
            Card("Saw", "Build", "Damage"), Card("Spawn Rate", "Upgrade", "Spawn Speed"), Card("Laser", "Upgrade", "Range"),
            Card("Shooter", "Build", "Target"), Card("Saw", "Upgrade", "Size"),
        },
    };

    /// <summary>
    /// Names match by case, so "saw" finds only the spawn rate card. A weapon listed twice yields
    /// each of its cards twice in a row, yet the spawn rate card comes once.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Saw", "Laser" }, new[] { "Saw/Damage", "Spawn Rate/Spawn Speed", "Laser/Range", "Saw/Size" })]
    [InlineData(new[] { "saw" }, new[] { "Spawn Rate/Spawn Speed" })]
    [InlineData(new[] { "Saw", "Saw" }, new[] { "Saw/Damage", "Saw/Damage", "Spawn Rate/Spawn Speed", "Saw/Size", "Saw/Size" })]
    public void The_level_gets_the_cards_of_its_weapons_and_the_spawn_rate_cards_in_catalogue_order(string[] weapons, string[] cards)
    {
        var found = Catalogue.GetAllPowerUp(weapons.ToList())!;
        Assert.Equal(cards, found.Select(p => p.propsName + "/" + p.upgradeType));
    }

    [Fact]
    public void A_catalogue_with_nothing_for_the_level_answers_no_list_at_all()
    {
        var catalogue = new PowerUpScripableObject { powerUps = { Card("Laser", "Build", "Damage") } };
        // The answer is null and not an empty list, so a caller has to check before going through
        // it.
        Assert.Null(catalogue.GetAllPowerUp(new List<string> { "Saw" }));
    }

    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 2, 2)]
    public void Closing_the_dialog_counts_off_an_earned_offer_only_when_one_was_shown(bool showing, int waiting, int left)
    {
        var bench = new WorldBench();
        var dialog = PowerUpDialogLayout.Build(bench.Screen.Transform);
        bench.Level.cachedPowerUp = waiting;
        bench.Screen.cachedPowerUpText = new SceneObject("Text").AddComponent<Label>();
        // Has to be set before Hide, which reads it to decide whether 2 waiting offers become 1
        // and then clears it.
        bench.Screen.isShowingPowerUpDialog = showing;
        bench.Game.isShowUpgradeDialog = true;

        dialog.Hide();
        Assert.Equal(left, bench.Level.cachedPowerUp);
        Assert.False(bench.Screen.isShowingPowerUpDialog);
        Assert.False(bench.Game.isShowUpgradeDialog);
        Assert.True(bench.Game.isPowerUpHide);
        Assert.False(dialog.Owner.ActiveSelf);
    }
}
