/*
 * Exercises the laser weapon on a WeaponBench, which builds it, pins shapes in its surroundings
 * and runs frames. Targeting tests call FindTarget on a barrel directly, while timing, range and
 * damage tests let frames pass and read the hit points the tiles have lost. Upgrades go through
 * the kind's record, which the laser and its barrels follow for some values and not for others, so
 * several tests set the two apart on purpose. Each test makes its own bench.
 */
using System.Numerics;
using Gearfall.Game.Tests.World;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

public sealed class LaserTests
{
    const string KIND = "Laser";

    /// <summary>
    /// Barrel 0 is the one the laser starts with; higher indexes are side barrels and exist only
    /// once the target count has been raised.
    /// </summary>
    static RaycastGun Barrel(LaserGun laser, int index) => laser.propsTile[index].Owner.GetComponent<RaycastGun>()!;

    static Tile Farthest(IEnumerable<Tile> tiles, Vector3 from) =>
        tiles.OrderByDescending(t => Vector3.Distance(t.Transform.Position, from)).First();

    /// <summary>
    /// Sums only the tiles in shape.tiles at the time of the call, so callers give tiles 1000 hit
    /// points to keep hits from breaking them.
    /// </summary>
    static float HpLost(Shape shape, float fullHp) => shape.tiles.Sum(t => fullHp - t.hp);

    /// <summary>A card of the kind taken and the card dialog hidden; the routine runs where a card starts it, off the
    /// controller (which the bench keeps switched off).</summary>
    static void PlayCard(WeaponBench bench, string upgrade)
    {
        bench.Game.isPowerUpHide = true;
        bench.Level.StartRoutine(bench.Game.UpgradeCoruetine(KIND, upgrade));
        bench.Frames(2);
        // The flag was set just before, so finding it false shows that the routine got past its
        // wait for the dialog within two frames.
        Assert.False(bench.Game.isPowerUpHide);
    }

    [Fact]
    public void Barrels_take_the_lowest_shape_below_the_beam_and_its_farthest_tile_that_no_other_barrel_holds()
    {
        var bench = new WeaponBench(KIND);
        var laser = bench.Build<LaserGun>(KIND, new Vector3(3, 6, 0));
        var high = bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(0, 20, 0));
        var middle = bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(-2, -2, 0));
        var lowest = bench.PinnedShape(WorldBench.Block(4, 3), new Vector3(2, -8, 0));
        // Makes sure the high shape really is above the muzzle, or leaving it out would prove
        // nothing.
        Assert.True(high.Transform.Position.Y > Barrel(laser, 0).laserStart.Position.Y);

        var first = Barrel(laser, 0);
        first.FindTarget();
        Assert.Same(lowest, first.targetShape);
        Assert.Same(Farthest(lowest.tiles, first.laserStart.Position).Transform, first.target);

        // The record is raised first, then UpgradeTarget adds the second barrel to the laser
        // already built.
        bench.Record(KIND).target = 2;
        laser.UpgradeTarget();
        var side = Barrel(laser, 1);
        side.FindTarget();
        // The first barrel's tile is taken out before the farthest is worked out, since the side
        // barrel must settle for the next one.
        var free = lowest.tiles.Where(t => t.Transform != first.target);
        Assert.Same(lowest, side.targetShape);
        Assert.Same(Farthest(free, side.laserStart.Position).Transform, side.target);
        // Both picks stand in the laser's shared list, in the order the barrels chose them.
        Assert.Equal(new[] { first.target, side.target }, laser.targets);
        Assert.NotSame(middle, side.targetShape);
    }

    [Fact]
    public void Of_two_shapes_at_the_same_height_below_the_beam_the_one_registered_first_is_taken()
    {
        // The two shapes mirror each other about the laser at x = 0, so neither height nor
        // distance can decide between them, only the order in which they were pinned.
        var bench = new WeaponBench(KIND);
        var laser = bench.Build<LaserGun>(KIND, new Vector3(0, 6, 0));
        var left = bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(-4, -6, 0));
        bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(4, -6, 0));

        Barrel(laser, 0).FindTarget();
        Assert.Same(left, Barrel(laser, 0).targetShape);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_every_shape_above_the_beam_the_target_is_the_middle_tile_of_a_random_shape(int seed)
    {
        var bench = new WeaponBench(KIND);
        var laser = bench.Build<LaserGun>(KIND, new Vector3(4, -8, 0));
        var shapes = new[]
        {
            bench.PinnedShape(WorldBench.Block(3, 4), new Vector3(-3, 4, 0)),
            bench.PinnedShape(WorldBench.Block(5, 2), new Vector3(3, 10, 0)),
        };
        var gun = Barrel(laser, 0);
        Assert.All(shapes, s => Assert.True(s.Transform.Position.Y > gun.laserStart.Position.Y));

        // Seeded after the scene is built, so the seed alone fixes the draw that FindTarget makes.
        RandomSource.Seed(seed);
        gun.FindTarget();
        // The middle is the tile at Count / 2, rounded down: index 6 of twelve tiles, index 5 of
        // ten.
        var middles = shapes.Select(s => s.tiles[s.tiles.Count / 2].Transform).ToList();
        Assert.Contains(gun.target, middles);
        // Ties the tile to the chosen shape; the check before it would also accept the middle tile
        // of the other one.
        Assert.Same(gun.targetShape!.tiles[gun.targetShape.tiles.Count / 2].Transform, gun.target);
        Assert.Equal(new[] { gun.target }, laser.targets);
    }

    [Fact]
    public void A_barrel_that_keeps_hitting_tiles_waits_two_cooldowns_after_each_hit_and_its_beam_ends_at_the_tiles()
    {
        var bench = new WeaponBench(KIND);
        var laser = bench.Build<LaserGun>(KIND, new Vector3(3, 4, 0));
        // Set after the build, so the barrel has to follow the record's cooldown while it runs.
        bench.Record(KIND).cooldown = 0.3f;
        var block = bench.PinnedShape(WorldBench.Block(6, 6), new Vector3(3, -3, 0), hp: 1000f);
        // Gives the turret time to turn and start firing, so that the measured window holds only
        // steady fire.
        bench.Seconds(1f);

        float before = HpLost(block, 1000f);
        const float window = 12f;
        bench.Seconds(window);
        // Lost hit points divided by the damage of one hit give the number of hits. Over 12 s the
        // range below accepts 19 hits (0.63 s each) or 20 (0.60 s), but not 18 or 21.
        float hits = (HpLost(block, 1000f) - before) / laser.damage;
        // Two waits of 0.3 s and the 0.01 s pause: about 0.61 s a hit (one wait would give twice as many).
        Assert.InRange(window / hits, 0.58f, 0.66f);

        var beam = Barrel(laser, 0).laserLine.Points;
        Assert.Equal(2, beam.Count);
        float nearest = block.tiles.Min(t => Vector2.Distance(new Vector2(beam[1].X, beam[1].Y), new Vector2(t.Transform.Position.X, t.Transform.Position.Y)));
        Assert.True(nearest < 0.7f, $"the beam ends {nearest} from the nearest tile");
    }

    /// <summary>
    /// The reach below the muzzle is 8 less the body's height. At height 3 it is 5, so a gap of 4
    /// is hit and 6.5 is not; at height 1 it is 7, so 6.5 is hit.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, true)]
    [InlineData(3f, 6.5f, false)]
    [InlineData(1f, 6.5f, true)]
    public void The_beam_reaches_its_own_charge_range_less_the_height_of_its_body(float bodyY, float gap, bool hits)
    {
        var bench = new WeaponBench(KIND);
        var laser = bench.Build<LaserGun>(KIND, new Vector3(0, bodyY, 0));
        // The record gets a far longer range, so a barrel that used it would hit in the middle
        // case too and fail the test.
        laser.hitChargeRange = 8f;
        bench.Record(KIND).hitChargeRange = 100f;
        // The distance does not change as the turret turns, so it can be measured before the
        // turret points down.
        var muzzleBelowBody = Vector3.Distance(laser.Position, Barrel(laser, 0).laserStart.Position);
        // A column straight below: its top tile's edge lies `gap` below the muzzle once the turret points down.
        float topEdge = bodyY - muzzleBelowBody - gap;
        // The block is placed by its centre: 0.2 from the top edge to the top tile's centre, then
        // 0.4 more to the middle one of three.
        var column = bench.PinnedShape(WorldBench.Block(1, 3), new Vector3(0, topEdge - 0.2f - 0.4f, 0), hp: 1000f);
        Assert.Equal(topEdge - 0.2f, column.tiles.Max(t => t.Transform.Position.Y), 2);

        bench.Seconds(3f);
        // The gap was worked out for a muzzle pointing straight down, so the result counts only if
        // the turret got there.
        Assert.Equal(-90f, laser.Transform.RotationZ, 0);
        Assert.Equal(hits, HpLost(column, 1000f) > 0);
    }

    [Fact]
    public void Damage_cards_count_and_raise_the_kinds_record_but_the_laser_hits_with_its_own_damage()
    {
        var bench = new WeaponBench(KIND);
        var laser = bench.Build<LaserGun>(KIND, new Vector3(3, 4, 0));
        PlayCard(bench, PowerUp.UPGRADE_DAMAGE);
        PlayCard(bench, PowerUp.UPGRADE_DAMAGE);
        var record = bench.Record(KIND);
        Assert.Equal((2, laser.damage + 0.5f), (record.curUpgradeDamage, record.damage));

        // Tiles of 1.5 hit points: one hit of the laser's own 1 leaves them attached at 0.5; the record's 1.5 would break them.
        var block = bench.PinnedShape(WorldBench.Block(6, 6), new Vector3(3, -3, 0), hp: 1.5f);
        // Copied so that a tile which breaks off and leaves the shape would still be examined.
        var tiles = block.tiles.ToList();
        bench.Seconds(4f);
        var lost = tiles.Select(t => 1.5f - t.hp).Where(l => l > 0).ToList();
        Assert.NotEmpty(lost);
        // Hits of 1 add up to whole numbers, while a single hit of the record's 1.5 would not.
        Assert.All(lost, l => Assert.Equal(MathF.Round(l), l, 3));
    }

    [Fact]
    public void A_laser_built_after_two_Target_cards_has_two_barrels_and_gains_one_per_further_card_each_with_its_own_tile()
    {
        var bench = new WeaponBench(KIND);
        PlayCard(bench, PowerUp.UPGRADE_TARGET);
        PlayCard(bench, PowerUp.UPGRADE_TARGET);
        Assert.Equal(3, bench.Record(KIND).target);

        var laser = bench.Build<LaserGun>(KIND, new Vector3(3, 4, 0));
        // The record asks for three, yet building adds only one side barrel; the barrel count need
        // not equal the record's target.
        Assert.Equal(2, laser.propsTile.Count);
        PlayCard(bench, PowerUp.UPGRADE_TARGET);
        Assert.Equal(3, laser.propsTile.Count);

        bench.PinnedShape(WorldBench.Block(8, 5), new Vector3(2, -3, 0), hp: 1000f);
        bench.Seconds(1f);
        var guns = Enumerable.Range(0, 3).Select(i => Barrel(laser, i)).ToList();
        Assert.Equal(3, guns.Select(g => g.laserStart).Distinct().Count());
        // The beam of each barrel starts at that barrel's own position, not at a muzzle shared by
        // the laser.
        Assert.All(guns, g => Assert.True(Vector3.Distance(g.laserStart.Position, g.Position) < 1e-3f));
        Assert.Equal(3, guns.Select(g => g.target).Distinct().Count());
        Assert.All(guns, g => Assert.Equal(2, g.laserLine.Points.Count));
    }

    [Fact]
    public void A_side_barrel_keeps_its_tile_knocked_loose_until_its_lock_time_runs_out_then_takes_an_intact_one()
    {
        var bench = new WeaponBench(KIND);
        bench.Record(KIND).target = 2;
        var laser = bench.Build<LaserGun>(KIND, new Vector3(3, 4, 0));
        Assert.Equal(1.5f, laser.lockTargetIn);
        bench.PinnedShape(WorldBench.Block(6, 6), new Vector3(3, -3, 0), hp: 1000f);
        var side = Barrel(laser, 1);
        // Waits until the lock is partly used up, so that the time left (1.0 to 1.3 s) differs
        // clearly from a full lock of 1.5 s.
        Assert.True(bench.Until(() => side.target != null && side.lockTargetTimer is > 0.2f and < 0.5f, 5f), "the side barrel took no tile");

        var held = side.target!;
        held.Owner.GetComponent<Tile>()!.Detach();
        // With the timer at 0.3 s, for example, 1.2 s are left, which is about 72 frames.
        float left = laser.lockTargetIn - side.lockTargetTimer;
        int frames = 0;
        // The frame limit ends the loop if the barrel never lets go; the range check then fails.
        while (side.target == held && frames < 5 * 60)
        {
            bench.Frames(1);
            frames++;
        }
        Assert.InRange(frames * WorldBench.FRAME, left - 1.5f * WorldBench.FRAME, left + 1.5f * WorldBench.FRAME);
        // Dropping the tile without taking another would also have ended the loop.
        Assert.NotNull(side.target);
        Assert.False(side.target.Owner.GetComponent<Tile>()!.hasDetach);
    }

    [Fact]
    public void While_the_game_is_paused_barrels_neither_fire_nor_aim_but_the_body_keeps_turning()
    {
        var bench = new WeaponBench(KIND);
        var laser = bench.Build<LaserGun>(KIND, new Vector3(3, 4, 0));
        var block = bench.PinnedShape(WorldBench.Block(6, 6), new Vector3(3, -3, 0), hp: 1000f);
        bench.Frames(10);
        var gun = Barrel(laser, 0);
        Assert.NotNull(gun.target);

        bench.Game.state = GameState.PAUSE;
        float lost = HpLost(block, 1000f), turn = laser.Transform.RotationZ;
        // A copy, since the line's own list may change while frames run.
        var beam = gun.laserLine.Points.ToList();
        bench.Seconds(1f);
        Assert.Equal(lost, HpLost(block, 1000f));
        Assert.Equal(beam, gun.laserLine.Points);
        Assert.NotEqual(turn, laser.Transform.RotationZ, 1);
    }

    /// <summary>
    /// The beam starts at zero and aims along +X, so its length is the size of the hit's X: (3, 2)
    /// gives 3, and a hit straight to the side gives a beam of no length.
    /// </summary>
    public static TheoryData<Vector3, Vector3?> BeamEnds => new()
    {
        { new Vector3(3, 2, 0), new Vector3(3, 0, 0) },
        // A last hit behind the barrel still ends the beam ahead of it.
        { new Vector3(-3, 1, 0), new Vector3(3, 0, 0) },
        { new Vector3(0, 5, 0), new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(BeamEnds))]
    public void The_beam_ends_level_with_the_last_hit_measured_along_the_aim(Vector3 lastHit, Vector3? end)
    {
        Assert.Equal(end, RaycastGun.EndLine(Vector3.Zero, Vector3.UnitX, lastHit));
    }

    [Fact]
    public void An_aim_point_on_the_beams_origin_draws_no_beam_that_frame()
    {
        // With start and aim point equal there is no direction to draw in, and the answer is null.
        Assert.Null(RaycastGun.EndLine(Vector3.One, Vector3.One, Vector3.Zero));
        var bench = new WeaponBench(KIND);
        var laser = bench.Build<LaserGun>(KIND, new Vector3(3, 4, 0));
        var gun = Barrel(laser, 0);
        gun.DrawLaserLine();
        // Two points first, so that the empty line further down shows that the old beam was
        // cleared.
        Assert.Equal(2, gun.laserLine.Points.Count);

        gun.headOfLine.Position = gun.laserStart.Position;
        gun.DrawLaserLine();
        Assert.Empty(gun.laserLine.Points);
    }
}
