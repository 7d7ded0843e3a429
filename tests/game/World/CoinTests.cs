/*
 * Checks how the coin spawner turns owed units into coins and how long a coin lives. The tests
 * write the owed amount to the spawner's coin field, and often the chosen value to _rdValue,
 * advance a WorldBench by frames or seconds, then read the coins in the field and the units left.
 * The spawner works on both fields during a frame, so they are set just before the frame whose
 * result is checked.
 */
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

public sealed class CoinTests
{
    /// <summary>
    /// A coin appears once the owed units cover the chosen value, which is then taken off: 12 owed
    /// at value 5 gives one coin and leaves 7, though a second could be paid for. At 4.9 nothing is
    /// spent.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 0, 0.5f)]
    [InlineData(1.0f, 1, 1, 0f)]
    [InlineData(4.9f, 5, 0, 4.9f)]
    [InlineData(5.0f, 5, 1, 0f)]
    [InlineData(12f, 5, 1, 7f)]
    public void One_frame_turns_the_owed_units_into_at_most_one_coin_of_the_chosen_value(float owed, int value, int spawned, float left)
    {
        var bench = new WorldBench();
        bench.Frames(1);
        bench.Coins.coin = owed;
        bench.Coins._rdValue = value;

        bench.Frames(1);
        var coins = bench.CoinsInField;
        Assert.Equal(spawned, coins.Count);
        Assert.All(coins, c => Assert.Equal(value, c.value));
        Assert.Equal(left, bench.Coins.coin, 3);
    }

    [Fact]
    public void A_burst_of_owed_units_drains_one_coin_per_frame_at_whole_x_positions_at_the_spawners_height()
    {
        var bench = new WorldBench();
        bench.Frames(1);
        bench.Coins.coin = 200f;
        var xs = new HashSet<float>();
        var seen = new HashSet<SpawnedCoin>();
        int before = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            bench.Frames(1);
            var coins = bench.CoinsInField;
            Assert.InRange(coins.Count - before, 0, 1);
            before = coins.Count;
            foreach (var c in coins)
            {
                // Where it was placed, on the frame it appears: afterwards it springs away on its own.
                if (seen.Add(c)) xs.Add(c.Transform.Position.X);
                Assert.True(c.Transform.Parent == bench.Level.body, "a coin is not under the level's body");
            }
        }
        // More than 40 units must go in 40 frames. With at most one coin a frame, that needs some
        // coins worth more than 1.
        Assert.True(bench.Coins.coin < 200f - 40f, "fewer than one coin per frame spawned");
        // Range takes a start and a count, so the allowed positions are -5 to 4, and 5 is not
        // among them.
        Assert.Subset(Enumerable.Range(-5, 10).Select(x => (float)x).ToHashSet(), xs);
        Assert.True(xs.Count >= 5, "coins do not spread over the field");
    }

    [Fact]
    public void When_the_level_is_won_the_owed_units_vanish_and_coins_already_out_live_their_second()
    {
        var bench = new WorldBench();
        bench.Frames(1);
        // One unit buys a coin here only because the spawner's first chosen value is 1; the test
        // does not set it.
        bench.Coins.coin = 1f;
        bench.Frames(1);
        var coin = Assert.Single(bench.CoinsInField);
        bench.Coins.coin = 30f;
        bench.Game.state = GameState.FINISHED;

        bench.Frames(1);
        Assert.Equal(0f, bench.Coins.coin);
        bench.Seconds(0.8f);
        Assert.Equal(new[] { coin }, bench.CoinsInField);
        bench.Seconds(0.6f);
        Assert.Empty(bench.CoinsInField);
    }

    [Fact]
    public void A_coin_stops_touching_anything_after_a_second_then_shrinks_away_and_pops_again_as_a_new_one()
    {
        var bench = new WorldBench();
        bench.Frames(1);
        bench.Coins.coin = 1f;
        bench.Frames(1);
        var coin = Assert.Single(bench.CoinsInField);
        var collider = coin.GetComponentInChildren<Collider>()!;
        var fullSize = coin.Transform.LocalScale;

        // Checkpoints after the spawn: touching at 0.9 s, part way through shrinking at 1.15 s,
        // out of the field by 1.35 s.
        bench.Seconds(0.9f);
        Assert.True(collider.Enabled);
        bench.Seconds(0.25f);
        Assert.False(collider.Enabled);
        Assert.InRange(coin.Transform.LocalScale.X, 0.05f, 0.95f);
        bench.Seconds(0.2f);
        Assert.DoesNotContain(coin, bench.CoinsInField);

        // The next coin of its value is the same one, popping as if new: whole, touching, springing up from the spawner.
        bench.Coins._rdValue = coin.value;
        bench.Coins.coin = coin.value;
        bench.Frames(1);
        // The same object comes back, so size, collider and position must all be reset; a leftover
        // from the shrinking would show in the checks below.
        Assert.Same(coin, Assert.Single(bench.CoinsInField));
        Assert.Equal(fullSize, coin.Transform.LocalScale);
        Assert.True(collider.Enabled);
        float placedAt = coin.Transform.Position.Y;
        Assert.Equal(bench.Coins.Transform.Position.Y, placedAt, 3);
        bench.Seconds(0.2f);
        Assert.True(coin.Transform.Position.Y > placedAt + 0.3f, "the coin did not spring up again");
        bench.Seconds(1.2f);
        Assert.Empty(bench.CoinsInField);
    }

    [Fact]
    public void A_value_without_a_template_is_retried_every_frame_and_never_spawned()
    {
        var bench = new WorldBench();
        bench.Frames(1);
        // Three templates remain, so value 4 has none although 9 units would pay for it. The units
        // and the chosen value must both stay as they were.
        bench.Coins.coins = bench.Coins.coins.Take(3).ToList();
        bench.Coins.coin = 9f;
        bench.Coins._rdValue = 4;

        bench.Frames(10);
        Assert.Empty(bench.CoinsInField);
        Assert.Equal(9f, bench.Coins.coin);
        Assert.Equal(4, bench.Coins._rdValue);
    }

    [Fact]
    public void The_five_coin_templates_are_ordered_by_face_value_and_meet_nothing()
    {
        // Built for its side effects: the templates and layers below are read through static
        // classes.
        new WorldBench();
        for (int value = 1; value <= CoinTemplates.FACE_VALUES; value++)
        {
            var coin = SceneObject.Instantiate(Resources.LoadTemplate(CoinTemplates.COIN_ROOT + value)!);
            Assert.Equal(value, coin.GetComponent<SpawnedCoin>()!.value);
            Assert.NotNull(coin.GetComponentInChildren<Collider>());
            for (int layer = 0; layer < 32; layer++) Assert.False(Layers.Collide(coin.Layer, layer));
        }
    }
}
