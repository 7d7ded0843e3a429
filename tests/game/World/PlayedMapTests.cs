using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

/// <summary>The game scene on each map, played by tapping: what the gear grinds is what the level bar and the coins show.</summary>
public sealed class PlayedMapTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Tapped_tiles_are_ground_by_the_gear_and_each_one_shows_once_on_the_bar_and_as_coins(int level)
    {
        var store = new PreferenceStore();
        store.SetInt("Current Level", level);
        var game = new GameHarness(store);
        game.StartPlaying();
        Assert.NotNull(game.Manager.curMap);
        Assert.Equal("Map" + level, game.Manager.curMap!.Name);

        var tiles = new HashSet<Tile>();
        // A coin that shrinks away pops again later: each time it shows anew is a coin popped.
        var showing = new HashSet<SpawnedCoin>();
        int coinsPopped = 0, coinValuePopped = 0;
        float until = game.Runtime.Time.Time + 25f;
        while (game.Screen.curNumberOfBrokenTile < 30 && game.Runtime.Time.Time < until)
        {
            game.TapLowestTile();
            for (int i = 0; i < 4; i++)
            {
                game.Frames(1);
                tiles.UnionWith(game.Runtime.AllComponents<Tile>());
                foreach (var coin in game.Runtime.AllComponents<SpawnedCoin>())
                {
                    if (!coin.Owner.ActiveInHierarchy) showing.Remove(coin);
                    else if (showing.Add(coin)) { coinsPopped++; coinValuePopped += coin.value; }
                }
            }
        }

        // The gear turns a tile's collider off as it takes it (tiles of a split's fifth piece go without being ground).
        int ground = tiles.Count(t => !t.colli.Enabled);
        Assert.True(game.Screen.curNumberOfBrokenTile >= 30, $"only {game.Screen.curNumberOfBrokenTile} tiles ground in 25 s on map {level}");
        Assert.Equal(ground, game.Screen.curNumberOfBrokenTile);
        Assert.Equal(ground, game.Manager.data.currentLevelStreakPoint);
        Assert.Equal((float)ground / game.Screen.numberOfTileToWin, game.Screen.levelStreakPointImg.FillAmount, 3);
        Assert.True(coinsPopped > 0, "no coin popped up");
        Assert.True(coinValuePopped <= ground, "more coin value popped up than tiles were ground");
    }
}
