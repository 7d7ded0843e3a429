/*
 * Follows a weapon from its launch point to its slot and checks what it takes from its kind's
 * upgrade record on the way. The record belongs to the kind, not to one weapon: tests change it
 * through bench.Record and then build a weapon or call an upgrade method to see it applied. Others
 * check the level's bookkeeping of built weapons, and that a new start or a replay hands out fresh
 * records.
 */
using System.Numerics;
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

public sealed class BuildTests
{
    /// <summary>
    /// Only the sign of x decides the side: -0.001 already counts as left, and the center is used
    /// for exactly 0. With land: false the weapon is still at its starting point when it is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(0f, "center")]
    [InlineData(-0.001f, "left")]
    [InlineData(3f, "right")]
    public void A_weapon_flies_in_from_the_launch_point_on_its_slots_side(float x, string side)
    {
        var bench = new WeaponBench("Saw");
        var saw = bench.Build<Saw>("Saw", new Vector3(x, 2, 0), land: false);
        var level = bench.Level;
        var from = side switch { "center" => level.posCenter, "left" => level.posLeft, _ => level.posRight };
        Assert.Equal(from, saw.Transform.Position);
    }

    [Theory]
    [InlineData("Saw", 0, -0.2f)]
    [InlineData("Lightning", 1, -0.25f)]
    public void A_weapon_lands_on_its_slot_at_the_depth_of_its_type_and_runs_only_after_the_flight(string kind, int type, float depth)
    {
        var bench = new WeaponBench(kind);
        var tower = new SceneObject("Tower").AddComponent<Tower>();
        tower.Transform.Position = new Vector3(-5, 3, 0);
        bench.Game.SpawnProps(kind, tower);
        // New weapons go to the end of runTimeProps, so the last one is the weapon just built.
        var weapon = bench.Game.runTimeProps[^1];
        Assert.Equal(type, weapon.type);
        Assert.Equal(new Vector3(-5, 3, 0.5f), tower.Transform.Position);
        // The two waits bracket the flight: it is still going on after 0.25 s and over by 0.35 s.
        bench.Seconds(0.25f);
        Assert.False(weapon.isRunning);
        bench.Seconds(0.1f);
        Assert.True(weapon.isRunning);
        Assert.Equal(new Vector3(-5, 3, depth), weapon.Transform.Position);
        // Exactly one build effect must exist, so a landing handled twice would fail here.
        Assert.Equal(1, bench.Runtime.AllComponents<ParticleEmitter>().Count(e => e.Exists && e.Owner.Name == EffectManager.BUILD_TOWER_SUCCESS_FX));
    }

    [Fact]
    public void A_weapon_built_after_upgrades_starts_with_them_and_the_quota_is_booked()
    {
        var bench = new WeaponBench("Shredder", "Saw");
        // A quota of 2 means that Shredder stays in remainWeapon after the first build and leaves
        // it after the second.
        bench.Level.weapons[0].quantity = 2;
        var record = bench.Record("Shredder");
        // Changed before anything is built, so the weapon has to read the record while it is being
        // set up; no upgrade method is called on it.
        record.target = 3;
        record.hitRange = 1.5f;
        bench.Record("Saw").size = 2f;

        var first = bench.Build<Shredder>("Shredder", new Vector3(-4, 0, 0));
        Assert.Equal(3, first.propsTile.Count);
        Assert.Equal(new Vector3(1.5f), first.propsTileHolder!.LocalScale);
        Assert.Contains("Shredder", bench.Level.remainWeapon);
        var saw = bench.Build<Saw>("Saw", new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(2f), saw.Transform.LocalScale);
        bench.Build<Shredder>("Shredder", new Vector3(0, 4, 0));

        Assert.DoesNotContain("Shredder", bench.Level.remainWeapon);
        // settedWeapon names each kind once, in the order first built, while nTower and
        // runTimeProps count all three weapons.
        Assert.Equal(new[] { "Shredder", "Saw" }, bench.Level.settedWeapon);
        Assert.Equal(3, bench.Level.nTower);
        Assert.Equal(3, bench.Game.runTimeProps.Count);
    }

    /// <summary>
    /// The step is 360 / target cut to whole degrees. For 7 barrels that is 51 instead of 51.43, so
    /// the last one stands at 6 * 51 = 306.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0f, 180f })]
    [InlineData(3, new[] { 0f, 120f, 240f })]
    [InlineData(7, new[] { 0f, 51f, 102f, 153f, 204f, 255f, 306f })]
    public void Fan_barrels_turn_by_whole_degrees_of_a_full_turn(int target, float[] degrees)
    {
        var bench = new WeaponBench("Shredder");
        var shredder = bench.Build<Shredder>("Shredder", new Vector3(-4, 0, 0));
        bench.Record("Shredder").target = target;
        shredder.UpgradeTarget();
        // Angles are taken relative to the first barrel, because the whole weapon may have turned
        // by the time they are read.
        var turns = shredder.propsTile.Select(b => Normalised(Angles.ZDegrees(b.Rotation) - Angles.ZDegrees(shredder.propsTile[0].Rotation)));
        Assert.Equal(degrees, turns.Select(d => MathF.Round(d, 2)));
        Assert.All(shredder.propsTile, b => Assert.Equal(shredder.propsTile[0].LocalScale, b.LocalScale));
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so -90 stays -90 until 360 is added; the
    /// second % brings a sum of 360 or more back into range.
    /// </summary>
    static float Normalised(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void A_second_target_upgrade_re_spreads_the_fan_and_one_at_the_barrel_count_changes_nothing()
    {
        var bench = new WeaponBench("Shredder");
        var shredder = bench.Build<Shredder>("Shredder", new Vector3(-4, 0, 0));
        // The record's target is still 1 and one barrel exists, so this call must add nothing.
        shredder.UpgradeTarget();
        Assert.Single(shredder.propsTile);
        var record = bench.Record("Shredder");
        record.target = 2;
        shredder.UpgradeTarget();
        record.target = 3;
        // Going from 2 to 3 barrels also has to move the second one, from 180 to 120 degrees, and
        // not just add a third.
        shredder.UpgradeTarget();
        var turns = shredder.propsTile.Select(b => MathF.Round(Normalised(Angles.ZDegrees(b.Rotation) - Angles.ZDegrees(shredder.propsTile[0].Rotation)), 2));
        Assert.Equal(new[] { 0f, 120f, 240f }, turns);
    }

    [Fact]
    public void Every_start_and_replay_gives_each_kind_a_fresh_record()
    {
        var game = new GameHarness();
        game.StartPlaying();
        var record = game.Manager.propsProperties.GetPropsPropertyByPropsName("Saw")!;
        Assert.Equal((1, 0, 0), (record.target, record.curUpgradeDamage, record.curUpgradeTarget));
        // These changes mark the record, so a replay that kept or copied it would be noticed.
        record.target = 4;
        record.curUpgradeDamage = 3;
        record.damage = 9f;

        game.Manager.ReplayGame();
        var replayed = game.Manager.propsProperties.GetPropsPropertyByPropsName("Saw")!;
        Assert.NotSame(record, replayed);
        Assert.Equal((1, 0), (replayed.target, replayed.curUpgradeDamage));
        Assert.NotEqual(9f, replayed.damage);
        // The upgrade limits are the template's own object, shared by every fresh record, so a
        // write to them would carry over into later games.
        Assert.Same(WeaponTemplates.Named("Saw")!.Stats.maxUpgrade, replayed.maxUpgrade);

        game.Manager.GameStart();
        Assert.Equal(0, game.Manager.propsProperties.GetPropsPropertyByPropsName("Saw")!.curUpgradeDamage);
    }

    [Fact]
    public void A_slot_naming_no_weapon_keeps_its_entry_offers_and_builds_nothing()
    {
        var lines = new List<string>();
        // The listener is in place before the bench is built and stays until the method ends, so
        // log lines from the setup are caught too.
        using var _ = Log.Listen((_, line) => lines.Add(line));
        var bench = new WeaponBench("None", "Saw");
        // The empty slot keeps its place in props as null, so the indexes still match the slots,
        // but no upgrade record is made for it.
        Assert.Null(bench.Level.props[0]);
        Assert.Single(bench.Game.propsProperties.properties);
        Assert.False(bench.Game.CanUpgrade("None", PowerUp.UPGRADE_TYPE, PowerUp.UPGRADE_DAMAGE));
        var tower = new SceneObject("Tower").AddComponent<Tower>();
        // The build is refused with a log line and not an exception, and it must leave both the
        // weapon list and the tower count untouched.
        bench.Game.SpawnProps("None", tower);
        Assert.Empty(bench.Game.runTimeProps);
        Assert.Equal(0, bench.Level.nTower);
        Assert.Contains(lines, l => l.Contains("Cannot build None"));
    }
}
