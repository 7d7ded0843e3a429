/*
 * Checks how gears break tiles: each broken tile is counted once and pays one coin, whether it is
 * loose, part of a shape, or touching two gears. A test places a gear and tiles on a fresh
 * WorldBench, steps it until something happens or time runs out, and compares the screen's two
 * counters with the coins. A tile is counted on the hit that breaks it but exists a little longer
 * while it shrinks, so waiting for the count and waiting for the tile to vanish are different
 * moments.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

public sealed class GearTests
{
    [Fact]
    public void A_loose_tile_landing_on_the_gear_is_broken_counted_once_and_pays_one_coin()
    {
        var bench = new WorldBench();
        bench.Gear(new Vector3(0, -4, 0));
        var tile = bench.LooseTile(new Vector3(0.3f, 0, 0));

        Assert.True(Until(bench, () => !tile.Exists, 3f), "the tile never reached the gear");
        Assert.Equal(1, bench.Screen.curNumberOfBrokenTile);
        Assert.Equal(1, bench.Screen.curCoinGetFromBrokenTile);
        bench.Frames(2);
        var coin = Assert.Single(bench.CoinsInField);
        Assert.Equal(1, coin.value);
        // The coin is still out in the field here, and nothing has been added to the balance yet.
        Assert.Equal(0f, bench.Coins.coin);

        // Time enough for a second count to show itself if the tile were taken twice, and for the
        // coin to leave the field.
        bench.Seconds(2f);
        Assert.Equal(1, bench.Screen.curNumberOfBrokenTile);
        Assert.Equal(1, bench.Screen.curCoinGetFromBrokenTile);
        Assert.Empty(bench.CoinsInField);
    }

    [Fact]
    public void A_tile_landing_on_two_gears_at_once_counts_once()
    {
        var bench = new WorldBench();
        // Still gears whose facing teeth leave a gap narrower than a tile: the tile lands on both tips in one step.
        var left = bench.Gear(new Vector3(-1.85f, -3, 0));
        var right = bench.Gear(new Vector3(1.85f, -3, 0));
        // Without turning, the facing teeth stay level with each other. The centres are 3.7 apart,
        // so the tile falling along x = 0 meets both sides.
        left.rotateDir = right.rotateDir = 0f;
        var tile = bench.LooseTile(new Vector3(0, -2.45f, 0));
        tile.rb!.Velocity = new Vector3(0, -2, 0);

        Assert.True(Until(bench, () => !tile.Exists, 3f), "the tile never reached the gears");
        bench.Frames(5);
        Assert.Equal(1, bench.Screen.curNumberOfBrokenTile);
        Assert.Equal(1, bench.Screen.curCoinGetFromBrokenTile);
        Assert.Equal(1f, bench.CoinUnitsPaid);
    }

    [Fact]
    public void A_broken_tile_shrinks_away_without_touching_anything_before_it_goes()
    {
        var bench = new WorldBench();
        bench.Gear(new Vector3(0, -4, 0));
        var tile = bench.LooseTile(new Vector3(0.3f, 0, 0));
        // Waits for the count and not for the tile to vanish, so the checks below catch it while
        // it shrinks.
        Assert.True(Until(bench, () => bench.Screen.curNumberOfBrokenTile == 1, 3f));

        Assert.True(tile.Exists);
        // The collider goes off at once, so the shrinking tile can neither hit a gear again nor
        // push its neighbours.
        Assert.False(tile.colli.Enabled);
        // At 0.15 s the tile is partly shrunk; 0.2 s later, 0.35 s in all, it has to be gone.
        bench.Seconds(0.15f);
        Assert.InRange(tile.realTile.LocalScale.X, 0.05f, 0.95f);
        bench.Seconds(0.2f);
        Assert.False(tile.Exists);
    }

    [Theory]
    [InlineData(-1.2f)]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(1.5f)]
    public void A_shape_falling_on_the_gear_counts_each_tile_it_loses_once(float offsetX)
    {
        var bench = new WorldBench();
        bench.Gear(new Vector3(0, -4, 0));
        var shape = bench.Shape(WorldBench.Block(4, 3), new Vector3(offsetX, 0, 0));
        // A copy of the list, so that tiles broken during the run can still be asked about
        // whatever becomes of the shape's own list.
        var tiles = shape.tiles.ToList();

        bench.Seconds(3f);
        int broken = tiles.Count(t => !t.Exists);
        Assert.True(broken > 0, "the gear broke nothing");
        Assert.Equal(broken, bench.Screen.curNumberOfBrokenTile);
        Assert.Equal(broken, bench.Screen.curCoinGetFromBrokenTile);
        Assert.Equal(broken, bench.CoinUnitsPaid);
    }

    [Fact]
    public void A_tile_of_three_hit_points_takes_one_point_per_collision_and_breaks_at_the_third()
    {
        var bench = new WorldBench();
        bench.Map("Map1");
        var shape = bench.Shape(WorldBench.Block(1, 1), new Vector3(0.2f, 0, 0), hp: 3f);
        var tile = shape.tiles[0];
        // Starts with the full 3 points; each later value is added only when it differs from the
        // last one seen.
        var seen = new List<float> { tile.hp };

        bool broken = Until(bench, () =>
        {
            // Sampled before every frame and ahead of the break check, so the final 0 is recorded
            // too. Two points lost within one frame would leave a gap such as 3, 1 and fail the
            // comparison.
            if (tile.hp != seen[^1]) seen.Add(tile.hp);
            return bench.Screen.curNumberOfBrokenTile > 0;
        }, 15f);

        Assert.True(broken, $"the tile was never broken; its hit points went {string.Join(", ", seen)}");
        Assert.Equal(new[] { 3f, 2f, 1f, 0f }, seen);
        bench.Seconds(1f);
        Assert.Equal(1, bench.Screen.curNumberOfBrokenTile);
        Assert.Equal(1, bench.Screen.curCoinGetFromBrokenTile);
    }

    [Fact]
    public void After_the_level_is_won_the_gear_still_breaks_tiles_but_counts_and_pays_nothing()
    {
        var bench = new WorldBench(GameState.FINISHED);
        bench.Gear(new Vector3(0, -4, 0));
        var tile = bench.LooseTile(new Vector3(0.3f, 0, 0));

        Assert.True(Until(bench, () => !tile.Exists, 3f), "the tile was not broken");
        bench.Frames(5);
        Assert.Equal(0, bench.Screen.curNumberOfBrokenTile);
        Assert.Equal(0, bench.Screen.curCoinGetFromBrokenTile);
        Assert.Equal(0f, bench.Coins.coin);
        Assert.Empty(bench.CoinsInField);
    }

    [Fact]
    public void A_tile_parked_in_the_pool_is_never_damaged()
    {
        var bench = new WorldBench();
        bench.Gear(new Vector3(0, -4, 0));
        var tile = bench.LooseTile(new Vector3(0.3f, 0, 0));
        // keepWorld leaves the tile where it was, above the gear, so only its new parent can be
        // what spares it.
        tile.Transform.SetParent(bench.Pool.Transform, keepWorld: true);
        float hp = tile.hp;

        bench.Seconds(2f);
        Assert.True(tile.Exists);
        Assert.True(tile.colli.Enabled);
        Assert.Equal(hp, tile.hp);
        Assert.Equal(0, bench.Screen.curNumberOfBrokenTile);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_gear_turns_at_the_session_speed_in_its_direction(float direction)
    {
        var bench = new WorldBench();
        var gear = bench.Gear(Vector3.Zero);
        gear.rotateDir = direction;
        var tooth = gear.Transform.Find("Tooth")!;
        var before = tooth.Position;

        bench.Seconds(0.5f);
        float turned = Angle(tooth.Position) - Angle(before);
        // The gear stands at the origin, so a tooth's angle about the origin is the gear's turn.
        // Half a second gives half the speed in degrees, compared to the nearest whole degree.
        Assert.Equal(direction * bench.Game.disintegratorRotateSpeed * 0.5f, Normalised(turned), 0);
    }

    static float Angle(Vector3 p) => MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;

    /// <summary>
    /// Brings a difference of angles into -180 up to 180, as Atan2 jumps at half a turn. From 170
    /// to -170 is -340, which becomes (-340 + 540) % 360 - 180 = 20. Turns of more than half a
    /// circle cannot be told apart.
    /// </summary>
    static float Normalised(float degrees) => (degrees % 360f + 540f) % 360f - 180f;

    /// <summary>
    /// Steps frame by frame until the condition holds or the time is used up. The condition is
    /// asked before each frame, so one already true costs no time, and once more after the last
    /// frame.
    /// </summary>
    static bool Until(WorldBench bench, Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / WorldBench.FRAME; i++)
        {
            if (condition()) return true;
            bench.Frames(1);
        }
        return condition();
    }
}
