using System.Numerics;
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

/// <summary>A tile knocked loose anywhere in the field runs on to a gear by itself: no ledge, corner or neck of any map or
/// topping holds it, and shapes resting on the slopes do not either.</summary>
public sealed class LooseTileFlowTests
{
    const float ReachSeconds = 20f;

    // One level of every map and topping that the levels pair.
    [Theory]
    [InlineData(8)]   // Map1
    [InlineData(15)]  // Map1, Rhombus
    [InlineData(2)]   // Map2
    [InlineData(9)]   // Map2, Cube
    [InlineData(23)]  // Map2, Rhombus
    [InlineData(3)]   // Map3
    [InlineData(4)]   // Map4
    [InlineData(18)]  // Map4, Cube
    [InlineData(5)]   // Map5, Rhombus
    [InlineData(12)]  // Map5, Cylinder
    [InlineData(19)]  // Map5
    [InlineData(6)]   // Map6
    [InlineData(27)]  // Map6, Cylinder
    [InlineData(7)]   // Map7
    [InlineData(21)]  // Map7, Cylinder
    public void Tiles_let_loose_all_over_the_field_are_all_ground(int level)
    {
        var store = new PreferenceStore();
        store.SetInt("Current Level", level);
        var game = new GameHarness(store);
        game.StartPlaying();
        // Let the first picture land on the slopes: loose tiles must pass it.
        game.Seconds(6f);

        var loose = LetLooseOnAGrid(game);
        Assert.True(loose.Count > 60, $"only {loose.Count} free places found on level {level}");
        game.Until(() => loose.All(t => !t.Exists || !t.colli.Enabled), ReachSeconds);

        var left = loose.Where(t => t.Exists && t.colli.Enabled).Select(t => $"({t.Transform.Position.X:0.0}, {t.Transform.Position.Y:0.0})").ToList();
        Assert.True(left.Count == 0, $"{left.Count} of {loose.Count} loose tiles not ground after {ReachSeconds} s on level {level}: {string.Join(" ", left.Take(12))}");
    }

    /// <summary>A loose tile at every free point of a grid over the field, from the gears' height to above the top of the screen.</summary>
    static List<Tile> LetLooseOnAGrid(GameHarness game)
    {
        var tiles = new List<Tile>();
        var hits = new List<Collider>();
        for (float y = -8f; y <= 14f; y += 1.5f)
            for (float x = -7.5f; x <= 7.5f; x += 1.25f)
            {
                var at = new Vector3(x, y, 0);
                hits.Clear();
                if (Physics.OverlapSphere(at, 0.4f, hits, 1 << FieldLayers.DEFAULT) > 0) continue;
                var tile = SceneObject.Instantiate(Resources.LoadTemplate(ResourcePaths.TILE)!, at, Quaternion.Identity).GetComponent<Tile>()!;
                tile.SetColor(Color.White);
                tile.Detach();
                tiles.Add(tile);
            }
        return tiles;
    }
}
