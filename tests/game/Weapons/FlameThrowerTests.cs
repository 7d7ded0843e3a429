/*
 * Checks when a flame thrower lights, what its flames hit, and how range and target cards change
 * its barrels and flames. Most tests hold a single tile in a pinned shape and move it in and out
 * of the flame with MoveTo, often with rotateSpeed at 0 so that the flame stays pointed to the
 * right. Card applies an upgrade through the game's own routine, so it reaches the weapons already
 * built as well as the record that later ones start from.
 */
using System.Numerics;
using Gearfall.Game.Tests.World;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

public sealed class FlameThrowerTests
{
    const string KIND = "FlameThrower";
    static readonly Vector3 Slot = new(0, -2f, 0);
    /// <summary>Far above the flame's sweep, where a held tile waits to be moved in.</summary>
    static readonly Vector3 Away = new(2.5f, 6f, 0);

    [Fact]
    public void Flames_light_on_the_first_running_frame_in_play_and_a_flying_weapon_burns_nothing()
    {
        var bench = new WeaponBench(KIND);
        // Without turning, the flame meets the column only during the flight, so any damage to it
        // must have come from a weapon still in the air.
        bench.Record(KIND).rotateSpeed = 0f;
        // A column the flame sweeps through on the way up from the launch point, clear of it once landed.
        var column = bench.PinnedShape(WorldBench.Block(1, 9), new Vector3(2.5f, -10f, 0), hp: 10f);
        var flameThrower = bench.Build<FlameThrower>(KIND, Slot, land: false);
        bench.Seconds(0.2f);
        Assert.False(flameThrower.isRunning);
        Assert.DoesNotContain(flameThrower.fires, f => f.IsPlaying);

        // The flight ends during the pause. The weapon then counts as running and ready to fire,
        // yet hasFire stays false until play resumes.
        bench.Game.state = GameState.PAUSE;
        bench.Seconds(0.3f);
        Assert.True(flameThrower.isRunning && flameThrower.isFire);
        Assert.False(flameThrower.hasFire);
        Assert.DoesNotContain(flameThrower.fires, f => f.IsPlaying);

        bench.Game.state = GameState.PLAYING;
        // One frame is enough: the flames must light on the first frame in play, not after a
        // delay.
        bench.Frames(1);
        Assert.True(flameThrower.hasFire);
        Assert.Single(flameThrower.fires);
        Assert.True(flameThrower.fires[0].IsPlaying);
        Assert.Equal(0, WeaponBench.Damaged(column.tiles, fullHp: 10f));
    }

    [Fact]
    public void A_tile_staying_in_the_flame_is_hit_once_and_again_only_after_leaving_and_coming_back()
    {
        var bench = new WeaponBench(KIND);
        var record = bench.Record(KIND);
        record.rotateSpeed = 0f;
        bench.Build<FlameThrower>(KIND, Slot);
        var tile = bench.PinnedShape(WorldBench.Block(1, 1), Away, hp: 100f).tiles[0];
        // Turns lost hp into a number of hits. It only works while the tile has hp to spare, hence
        // the 100 it starts with.
        float Hits() => (100f - tile.hp) / record.damage;

        MoveTo(bench, tile, new Vector3(2.5f, Slot.Y, 0));
        bench.Seconds(1f);
        // A full second inside the flame still gives one hit, because damage comes from entering
        // it and not from the time spent there.
        Assert.Equal(1f, Hits(), 3);

        MoveTo(bench, tile, Away);
        // The time away lets the flame register that the tile has left; only then does the return
        // count as a new entry.
        bench.Seconds(0.2f);
        MoveTo(bench, tile, new Vector3(2.5f, Slot.Y, 0));
        bench.Seconds(0.5f);
        Assert.Equal(2f, Hits(), 3);
    }

    [Fact]
    public void A_loose_tile_entering_the_flame_is_hit_as_an_attached_one_is()
    {
        var bench = new WeaponBench(KIND);
        var record = bench.Record(KIND);
        record.rotateSpeed = 0f;
        bench.Build<FlameThrower>(KIND, Slot);
        // With no gravity the loose tile stays where it was put, inside the flame, instead of
        // falling out before it is hit.
        Physics.Gravity = Vector3.Zero;
        var loose = bench.World.LooseTile(new Vector3(2.5f, Slot.Y, 0));
        float hp = loose.hp;
        bench.Frames(3);
        Assert.Equal(hp - record.damage, loose.hp, 4);
    }

    [Fact]
    public void A_range_card_scales_every_flame_and_its_reach_also_of_barrels_and_weapons_added_afterwards()
    {
        var bench = new WeaponBench(KIND);
        var record = bench.Record(KIND);
        record.rotateSpeed = 0f;
        // These two values are what the test builds on: 1 + 0.25 gives the scale of 1.25 expected
        // further down.
        Assert.Equal(1f, record.hitRange);
        Assert.Equal(0.25f, record.maxUpgrade.rangeUp);
        var flameThrower = bench.Build<FlameThrower>(KIND, Slot);
        var tile = bench.PinnedShape(WorldBench.Block(1, 1), Away, hp: 100f).tiles[0];
        // A tile just beyond the flame's tip: reached only once the flame is a quarter longer.
        float length = WeaponTemplates.Named(KIND)!.Parts<FlameThrowerParts>().FlameLength;
        var pastTip = new Vector3(flameThrower.fires[0].Position.X + length + 0.4f, Slot.Y, 0);
        // First shows that the tile is out of reach at the normal length, so the later hit can
        // only be due to the card.
        MoveTo(bench, tile, pastTip);
        bench.Seconds(0.3f);
        Assert.Equal(100f, tile.hp);

        MoveTo(bench, tile, Away);
        Card(bench, PowerUp.UPGRADE_RANGE);
        Assert.Equal(new Vector3(1.25f), flameThrower.fires[0].Transform.LocalScale);
        // The range goes on each flame, not on the holder as it does for a shredder, so the
        // barrels keep their size.
        Assert.Equal(Vector3.One, flameThrower.propsTileHolder!.LocalScale);
        MoveTo(bench, tile, pastTip);
        bench.Seconds(0.3f);
        Assert.True(tile.hp < 100f);

        // Covers both ways a flame can come after the range card: a weapon built later, and a
        // barrel added to either weapon by the next card.
        var later = bench.Build<FlameThrower>(KIND, new Vector3(-4f, 6f, 0));
        Card(bench, PowerUp.UPGRADE_TARGET);
        foreach (var weapon in new[] { flameThrower, later })
        {
            Assert.Equal(2, weapon.fires.Count);
            Assert.All(weapon.fires, f => Assert.Equal(new Vector3(1.25f), f.Transform.LocalScale));
        }
    }

    [Fact]
    public void A_target_card_adds_a_barrel_with_its_flame_burning_and_a_weapon_built_after_cards_lights_all_on_landing()
    {
        var bench = new WeaponBench(KIND);
        var flameThrower = bench.Build<FlameThrower>(KIND, Slot);
        var first = flameThrower.fires[0];
        Card(bench, PowerUp.UPGRADE_TARGET);
        Assert.Equal(2, flameThrower.fires.Count);
        Assert.Same(first, flameThrower.fires[0]);
        // fires and propsTile run in the same order, so the flame at an index belongs to the
        // barrel at that index.
        Assert.Same(FlameOf(flameThrower.propsTile[1]), flameThrower.fires[1]);
        Assert.All(flameThrower.fires, f => Assert.True(f.IsPlaying));

        Card(bench, PowerUp.UPGRADE_TARGET);
        // After two target cards the record asks for 3 barrels. They are all there during the
        // flight, but none may burn before the landing.
        var later = bench.Build<FlameThrower>(KIND, new Vector3(-4f, 6f, 0), land: false);
        bench.Frames(2);
        Assert.Equal(3, later.fires.Count);
        Assert.DoesNotContain(later.fires, f => f.IsPlaying);
        bench.Seconds(0.35f);
        Assert.All(later.fires, f => Assert.True(f.IsPlaying));
    }

    [Theory]
    [InlineData(2, 180)]
    [InlineData(3, 120)]
    [InlineData(7, 51)]
    public void Target_cards_spread_the_barrels_as_an_even_fan_of_whole_degree_steps(int barrels, int step)
    {
        var bench = new WeaponBench(KIND);
        var flameThrower = bench.Build<FlameThrower>(KIND, Slot);
        // A weapon starts with one barrel, so barrels - 1 cards are needed.
        for (int i = 1; i < barrels; i++) Card(bench, PowerUp.UPGRADE_TARGET);

        Assert.Equal(barrels, flameThrower.propsTile.Count);
        Assert.Equal(barrels, flameThrower.fires.Count);
        var origin = flameThrower.propsTile[0].Position;
        for (int i = 1; i < barrels; i++)
        {
            Assert.Equal(step, Turn(flameThrower.propsTile[i - 1], flameThrower.propsTile[i]), 2);
            // All barrels sit at the same point and differ only in rotation, so adding one must
            // not shift it off the pivot.
            Assert.True(Vector3.Distance(origin, flameThrower.propsTile[i].Position) < 1e-3f);
        }
        // The remainder of whole degrees is left as a wider gap between the last barrel and the first.
        Assert.Equal(360 - step * (barrels - 1), Turn(flameThrower.propsTile[^1], flameThrower.propsTile[0]), 2);
    }

    /// <summary>One upgrade card of the kind, applied as when the card dialog hides (the bench's controller is switched
    /// off, so the routine runs on the level, as a card starts it on its own object).</summary>
    static void Card(WeaponBench bench, string upgrade)
    {
        // The order matters: the routine is started, the flag then tells it that the dialog has
        // gone, and one frame lets it finish, so callers can check the result straight away.
        bench.Level.StartRoutine(bench.Game.UpgradeCoruetine(KIND, upgrade));
        bench.Game.isPowerUpHide = true;
        bench.Frames(1);
    }

    static void MoveTo(WeaponBench bench, Tile tile, Vector3 at)
    {
        // Shifts the whole shape by the distance the tile has to go. A tile at (1, 0) sent to
        // (2.5, -2) moves its shape by (1.5, -2). The frame afterwards lets the physics notice the
        // new overlap.
        tile.shape!.Transform.Position += at - tile.Transform.Position;
        bench.Frames(1);
    }

    /// <summary>
    /// Gives null when the barrel has no such child or the child has no emitter.
    /// </summary>
    static ParticleEmitter? FlameOf(Transform barrel) =>
        barrel.Find(FlameThrower.HEAD_NAME + "/" + FlameThrower.FLAME_NAME)?.Owner.GetComponent<ParticleEmitter>();

    /// <summary>Degrees from one barrel's heading to the next's, counter-clockwise, in [0, 360).</summary>
    static float Turn(Transform from, Transform to)
    {
        float turn = Angles.ZDegrees(to.Rotation) - Angles.ZDegrees(from.Rotation);
        // Brings a negative difference into range: from a barrel at 306 degrees to one at 0, the
        // raw -306 becomes 54.
        return ((turn % 360f) + 360f) % 360f;
    }
}
