/*
 * Checks what an upgrade card does to a weapon kind's record, to the level and to the effects
 * shown, and when an offer is allowed. Apply starts the game's upgrade routine, lets it wait,
 * raises isPowerUpHide and runs the frame in which the routine does its work. That flag is the
 * handshake between dialog and routine: the routine waits for it and clears it once a card has
 * been applied. Records are changed in place, so tests read their start values before applying
 * anything.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

/// <summary>Cards applied through the upgrade routine, started on a card's own object as the card does.</summary>
public sealed class UpgradeTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the routine an object to run on.
    /// </summary>
    sealed class Card : Component { }

    /// <summary>
    /// Only these two kinds have stats, which is why tests can use "Laser" as a kind without a
    /// record.
    /// </summary>
    readonly WeaponBench _bench = new("Saw", "Shredder");
    /// <summary>
    /// Field initialisers run in order, so this object is created after the bench has set up its
    /// world.
    /// </summary>
    readonly Card _card = new SceneObject("Card").AddComponent<Card>();

    /// <summary>
    /// The first two frames bring the routine to its wait while the flag is still down; the last
    /// one lets it see the flag and apply the card.
    /// </summary>
    void Apply(string kind, string upgradeType)
    {
        _card.StartRoutine(_bench.Game.UpgradeCoruetine(kind, upgradeType));
        _bench.Frames(2);
        _bench.Game.isPowerUpHide = true;
        _bench.Frames(1);
    }

    /// <summary>
    /// The two numbers are switches of 0 or 1 that choose which half of the expected formula
    /// counts.
    /// </summary>
    [Theory]
    // kind, card, stat read back, start value times..., fixed step added
    [InlineData("Damage", "damage", 0f, 1f)]
    [InlineData("Size", "size", 0f, 1f)]
    [InlineData("Speed", "rotateSpeed", 1f, 0f)]
    [InlineData("Range", "hitRange", 1f, 0f)]
    [InlineData("Attack Speed", "attackSpeed", 1f, 0f)]
    [InlineData("Radius", "radius", 1f, 0f)]
    public void Damage_and_size_grow_by_fixed_steps_the_others_compound(string card, string stat, float compounds, float fixedStep)
    {
        var record = _bench.Record("Shredder");
        // A compounding stat needs a start above zero, or every product would stay zero.
        record.attackSpeed = 0.5f;
        float start = Stat(record, stat);
        float step = card switch
        {
            "Damage" => record.maxUpgrade.damageUp,
            "Size" => record.maxUpgrade.sizeUp,
            "Speed" => record.maxUpgrade.speedUp,
            "Range" => record.maxUpgrade.rangeUp,
            "Attack Speed" => 0.2f,
            _ => 0.25f,
        };
        for (int n = 1; n <= 3; n++)
        {
            Apply("Shredder", card);
            // Attack Speed from 0.5 with a step of 0.2 gives 0.5 * 1.2 * 1.2 = 0.72 after two
            // cards; a Damage card adds the same step each time instead.
            float expected = compounds * start * MathF.Pow(1 + step, n) + fixedStep * (start + step * n);
            Assert.Equal(expected, Stat(record, stat), 4);
        }
        Assert.False(_bench.Game.isPowerUpHide);
    }

    static float Stat(PropsProperty r, string stat) => stat switch
    {
        "damage" => r.damage,
        "size" => r.size,
        "rotateSpeed" => r.rotateSpeed,
        "hitRange" => r.hitRange,
        "attackSpeed" => r.attackSpeed,
        _ => r.radius,
    };

    [Fact]
    public void Each_card_counts_once_on_its_own_counter_and_movement_changes_nothing()
    {
        var record = _bench.Record("Shredder");
        float moveSpeed = record.moveSpeed;
        foreach (var card in new[] { "Damage", "Speed", "Size", "Range", "Target", "Attack Speed", "Radius", "Movement" }) Apply("Shredder", card);
        // Compared as one tuple, so a card that raised a second counter, or the wrong one, would
        // fail here.
        Assert.Equal((1, 1, 1, 1, 1, 1, 1), (record.curUpgradeDamage, record.curUpgradeSpeed, record.curUpgradeSize, record.curUpgradeRange,
            record.curUpgradeTarget, record.curUpgradeAttackSpeed, record.curUpgradeRadius));
        Assert.Equal(2, record.target);
        // One factor of 1 + speedUp leaves room for a single growth, so the Speed and Movement
        // cards cannot both have raised it.
        Assert.Equal(moveSpeed * (1 + record.maxUpgrade.speedUp), record.moveSpeed, 4);
    }

    [Fact]
    public void A_range_card_grows_the_charge_range_of_a_kind_whose_type_is_not_zero()
    {
        var record = _bench.Record("Shredder");
        // With a type other than zero the card scales hitChargeRange and leaves hitRange as it
        // was; the table test above covers hitRange growing.
        record.type = 1;
        record.hitChargeRange = 4f;
        float hitRange = record.hitRange;
        Apply("Shredder", "Range");
        Assert.Equal(4f * (1 + record.maxUpgrade.rangeUp), record.hitChargeRange, 4);
        Assert.Equal(hitRange, record.hitRange);
    }

    [Fact]
    public void An_attack_speed_card_on_zero_changes_nothing_but_counts_and_shows_the_effect_on_every_weapon_of_the_kind()
    {
        _bench.Build<Shredder>("Shredder", new Vector3(-4, 0, 0));
        _bench.Build<Shredder>("Shredder", new Vector3(4, 0, 0));
        _bench.Build<Saw>("Saw", new Vector3(0, 4, 0));
        var record = _bench.Record("Shredder");
        record.attackSpeed = 0f;
        // Counted after the three builds, so only effects caused by the card make the difference.
        int before = Effects(EffectManager.UPGRADE_SUCCESS_FX);
        Apply("Shredder", "Attack Speed");
        Assert.Equal(0f, record.attackSpeed);
        Assert.Equal(1, record.curUpgradeAttackSpeed);
        // Two Shredders stand on the field, so two effects are added; the Saw gets none.
        Assert.Equal(before + 2, Effects(EffectManager.UPGRADE_SUCCESS_FX));
    }

    /// <summary>
    /// Emitters are told apart by the name of their owner, and those already destroyed are left
    /// out.
    /// </summary>
    int Effects(string name) => _bench.Runtime.AllComponents<ParticleEmitter>().Count(e => e.Exists && e.Owner.Name == name);

    [Fact]
    public void The_routine_waits_for_the_dialog_to_hide_and_two_waiting_cards_apply_on_two_hides()
    {
        var record = _bench.Record("Saw");
        float damage = record.damage;
        _card.StartRoutine(_bench.Game.UpgradeCoruetine("Saw", "Damage"));
        _card.StartRoutine(_bench.Game.UpgradeCoruetine("Saw", "Damage"));
        // Half a second with the flag down, to show that time alone does not release the routines.
        _bench.Frames(30);
        Assert.Equal(damage, record.damage);

        _bench.Game.isPowerUpHide = true;
        // More frames than one card needs: the first routine clears the flag as it applies, so the
        // second stays waiting until the next hide.
        _bench.Frames(3);
        Assert.Equal(1, record.curUpgradeDamage);
        Assert.False(_bench.Game.isPowerUpHide);

        _bench.Game.isPowerUpHide = true;
        _bench.Frames(3);
        Assert.Equal(2, record.curUpgradeDamage);
    }

    [Fact]
    public void A_spawn_rate_card_raises_the_block_limit_by_one_and_shows_nothing()
    {
        int blocks = _bench.Level.maxBlockOnScreen;
        int effects = Effects(EffectManager.UPGRADE_SUCCESS_FX);
        Apply(PowerUp.SPAWN_RATE, PowerUp.SPAWN_SPEED_UP);
        Apply(PowerUp.SPAWN_RATE, PowerUp.SPAWN_SPEED_UP);
        // Two cards were applied, each adding one.
        Assert.Equal(blocks + 2, _bench.Level.maxBlockOnScreen);
        Assert.Equal(effects, Effects(EffectManager.UPGRADE_SUCCESS_FX));
    }

    [Fact]
    public void A_card_for_a_kind_without_stats_is_logged_and_leaves_the_dialog_flag_set()
    {
        var lines = new List<string>();
        // Disposed when the test ends, so the listener does not go on collecting lines from other
        // tests.
        using var _ = Log.Listen((_, line) => lines.Add(line));
        Apply("Laser", "Damage");
        Assert.Contains("Weapon property is null", lines);
        // Without a record the routine ends before the point where it clears the flag.
        Assert.True(_bench.Game.isPowerUpHide);
    }

    [Fact]
    public void Offers_are_allowed_by_the_slots_for_builds_by_the_caps_for_upgrades_and_always_for_spawn_speed()
    {
        var game = _bench.Game;
        _bench.Level.maxTower = 2;
        _bench.Level.nTower = 1;
        Assert.True(game.CanUpgrade("Saw", PowerUp.BUILD_TYPE, ""));
        // Takes the last of the two slots, so a build offer is then refused for either kind.
        _bench.Build<Saw>("Saw", new Vector3(0, 4, 0));
        Assert.False(game.CanUpgrade("Saw", PowerUp.BUILD_TYPE, ""));
        Assert.False(game.CanUpgrade("Shredder", PowerUp.BUILD_TYPE, ""));
        Assert.True(game.CanUpgrade(PowerUp.SPAWN_RATE, PowerUp.UPGRADE_TYPE, PowerUp.SPAWN_SPEED_UP));
        Assert.False(game.CanUpgrade("Laser", PowerUp.UPGRADE_TYPE, PowerUp.UPGRADE_DAMAGE));

        var record = _bench.Record("Saw");
        // One below the cap is still allowed and the cap itself is refused, which pins the
        // comparison to the exact boundary.
        record.curUpgradeSize = record.maxUpgrade.maxUpgradeSize - 1;
        Assert.True(game.CanUpgrade("Saw", PowerUp.UPGRADE_TYPE, PowerUp.UPGRADE_SIZE));
        record.curUpgradeSize++;
        Assert.False(game.CanUpgrade("Saw", PowerUp.UPGRADE_TYPE, PowerUp.UPGRADE_SIZE));
        Assert.False(game.CanUpgrade("Saw", PowerUp.UPGRADE_TYPE, PowerUp.UPGRADE_MOVEMENT));
    }
}
