/*
 * Drops tiles onto saws and shredders in a WeaponBench and checks which ones the blades cut or
 * hit. A test builds a weapon on a slot, places a shape or loose tiles above it and lets the bench
 * run for a while. It then reads the tiles' hp or hasDetach, or the blade's timer and radius.
 */
using System.Numerics;
using Gearfall.Game.Tests.World;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

public sealed class BladeTests
{
    [Fact]
    public void A_running_saw_cuts_the_tiles_its_blade_reaches_at_most_once_per_cooldown()
    {
        var bench = new WeaponBench("Saw");
        var saw = bench.Build<Saw>("Saw", new Vector3(0, -2f, 0));
        Assert.True(saw.isRunning);
        // A block falling through the blade: tiles keep entering it.
        var shape = bench.World.Shape(WorldBench.Block(6, 12), new Vector3(0.5f, 3f, 0));
        // A copy of the list keeps the same tiles under count even if the shape's own list changes
        // as they come off.
        var tiles = shape.tiles.ToList();
        int before = tiles.Count(t => t.hasDetach);
        bench.Seconds(1f);
        int cut = tiles.Count(t => t.hasDetach) - before;
        float cooldown = bench.Record("Saw").cooldown;
        // The extra 1 is for the first cut, which needs no wait. With a cooldown of 0.25 s, for
        // example, one second allows 4 + 1 = 5 cuts.
        Assert.InRange(cut, 1, (int)(1f / cooldown) + 1);
    }
}

public sealed class BladeCooldownTests
{
    [Fact]
    public void A_loose_tile_entering_the_blade_restarts_the_cooldown_without_being_cut()
    {
        var bench = new WeaponBench("Saw");
        var saw = bench.Build<Saw>("Saw", new Vector3(0, -2f, 0));
        // Half a second lets the timer climb well past 0.05, so a later reading below that can
        // only come from a restart.
        bench.Seconds(0.5f);
        var loose = bench.World.LooseTile(new Vector3(0.3f, 1f, 0));
        float hp = loose.hp;
        Assert.True(bench.Until(() => saw.sawBlade!.timer < 0.05f, 2f));
        Assert.Equal(hp, loose.hp);
    }

    /// <summary>
    /// Each card trims the radius but not below 0.05. A radius already under that, such as 0.04, is
    /// left as it is and not raised.
    /// </summary>
    [Theory]
    [InlineData(0.06f, 0.055f, 0.05f)]
    [InlineData(0.05f, 0.05f, 0.05f)]
    [InlineData(0.04f, 0.04f, 0.04f)]
    public void Size_and_damage_cards_trim_the_saw_blade_down_to_a_least_radius(float radius, float afterSize, float afterDamage)
    {
        var bench = new WeaponBench("Saw");
        var saw = bench.Build<Saw>("Saw", new Vector3(0, -2f, 0));
        var blade = saw.Owner.Find(Saw.BLADE_NAME)!.GetComponent<SphereCollider>()!;
        blade.Radius = radius;
        saw.UpgradeSizeAction();
        Assert.Equal(afterSize, blade.Radius, 5);
        saw.UpgradeDamageAction();
        Assert.Equal(afterDamage, blade.Radius, 5);
        Assert.Equal(new Vector3(bench.Record("Saw").size), saw.Transform.LocalScale);
    }

    [Fact]
    public void Loose_tiles_falling_through_a_shredder_are_not_hit()
    {
        var bench = new WeaponBench("Shredder");
        bench.Build<Shredder>("Shredder", new Vector3(0, -2f, 0));
        var loose = Enumerable.Range(0, 5).Select(i => bench.World.LooseTile(new Vector3(-0.8f + 0.4f * i, 1f, 0))).ToList();
        // The probes show that tiles really met a blade; without them the test would also pass if
        // every tile missed.
        var probes = loose.Select(t => t.Owner.AddComponent<BladeContacts>()).ToList();
        bench.Seconds(1.2f);

        Assert.True(probes.Sum(p => p.Entered) > 0, "no loose tile went through a blade");
        Assert.All(loose, t => Assert.Equal(0f, t.hp));
    }

    /// <summary>Counts the shredder blades a tile has entered.</summary>
    sealed class BladeContacts : Component
    {
        public int Entered { get; private set; }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Owner.GetComponent<ShredderBlade>() != null) Entered++;
        }
    }

    [Fact]
    public void A_shredder_hits_every_tile_entering_a_blade_even_before_it_runs()
    {
        var bench = new WeaponBench("Shredder");
        var shredder = bench.Build<Shredder>("Shredder", new Vector3(0, -2f, 0));
        // Switched off after landing, so the hits counted below cannot depend on isRunning.
        shredder.isRunning = false;
        var shape = bench.World.Shape(WorldBench.Block(4, 10), new Vector3(0.6f, 3f, 0));
        var tiles = shape.tiles.ToList();
        bench.Seconds(1.2f);
        // The block is four tiles wide, so more than four hits means that more than one row was
        // reached.
        Assert.True(WeaponBench.Damaged(tiles) > 4, $"only {WeaponBench.Damaged(tiles)} tiles were hit");
    }
}
