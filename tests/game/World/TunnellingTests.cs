using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

/// <summary>Nothing thrown at the field's thinnest walls, its pegs, its gears or a one-tile-thick picture passes through
/// between two steps, at the highest speeds of play (loose tiles about 30 units a second, pictures about 24) and at the
/// engine's own limit of 2 units a step.</summary>
public sealed class TunnellingTests
{
    const float Thinnest = 0.6f;   // the thinnest wall of the shipped maps and toppings
    const float PegRadius = 0.3f;  // the smallest peg
    const float Limit = 120f;      // 2 units a step at 60 steps a second

    public static TheoryData<string, float> LooseTileCases => new()
    {
        { "wall", 30f }, { "wall", Limit }, { "slanted wall", 30f }, { "slanted wall", Limit },
        { "peg", 30f }, { "peg", Limit }, { "gear", 30f }, { "gear", Limit },
    };

    /// <summary>The tile starts 3 units above the obstacle, which stands at the origin, and is thrown straight down.</summary>
    [Theory]
    [MemberData(nameof(LooseTileCases))]
    public void A_loose_tile_thrown_at_a_thin_obstacle_never_comes_out_beneath_it(string obstacle, float speed)
    {
        var bench = new WorldBench();
        float shadow = PutUp(bench, obstacle);
        var tile = bench.LooseTile(new Vector3(0.05f, 3f, 0));
        tile.rb!.Velocity = new Vector3(0, -speed, 0);

        for (int f = 0; f < 60 && tile.Exists && tile.colli.Enabled; f++)
        {
            bench.Frames(1);
            if (!tile.Exists || !tile.colli.Enabled) break;
            var p = tile.Transform.Position;
            Assert.False(Beneath(p, shadow), $"frame {f}: the tile passed through the {obstacle} to ({p.X:0.00}, {p.Y:0.00})");
        }
        if (obstacle == "gear") Assert.Equal(1, bench.Screen.curNumberOfBrokenTile);
    }

    public static TheoryData<string, float> PictureCases => new()
    {
        { "wall", 24f }, { "wall", Limit }, { "slanted wall", 24f }, { "peg", 24f }, { "picture", 24f },
    };

    [Theory]
    [MemberData(nameof(PictureCases))]
    public void A_picture_thrown_at_a_thin_obstacle_stays_above_it(string obstacle, float speed)
    {
        var bench = new WorldBench();
        float shadow = PutUp(bench, obstacle);
        var shape = bench.Shape(WorldBench.Block(4, 2), new Vector3(0, 3f, 0));
        shape.rb.Velocity = new Vector3(0, -speed, 0);

        for (int f = 0; f < 60; f++)
        {
            bench.Frames(1);
            foreach (var tile in shape.tiles)
            {
                var p = tile.Transform.Position;
                Assert.False(Beneath(p, shadow), $"frame {f}: a tile of the picture passed through the {obstacle} to ({p.X:0.00}, {p.Y:0.00})");
            }
        }
    }

    /// <summary>Just beneath the obstacle: where a body that went through it is found (one that went round it and fell
    /// on is either to the side or, later, further down).</summary>
    static bool Beneath(Vector3 p, float shadow) => p.Y is < 0 and > -2f && MathF.Abs(p.X) < shadow;

    /// <summary>Builds the obstacle at the origin; answers how far either side of x = 0 a body beneath it must be to have
    /// gone round it rather than through it.</summary>
    static float PutUp(WorldBench bench, string obstacle)
    {
        var layout = new MapContent();
        float shadow;
        switch (obstacle)
        {
            case "wall":
                layout.Walls.Add(new WallContent { X1 = -3, Y1 = 0, X2 = 3, Y2 = 0, Thickness = Thinnest });
                shadow = 2.5f;
                break;
            case "slanted wall":
                layout.Walls.Add(new WallContent { X1 = -3, Y1 = 1.5f, X2 = 3, Y2 = -1.5f, Thickness = Thinnest });
                shadow = 0.5f;
                break;
            case "peg":
                layout.Pegs.Add(new PegContent { X = 0, Y = 0, Radius = PegRadius });
                // A body that rolls off the peg is at least its own radius plus the peg's to the side when level with it.
                shadow = PegRadius;
                break;
            case "gear":
                bench.Gear(Vector3.Zero);
                return 1.3f;
            case "picture":
                // A one-tile-thick picture lying on a thick floor.
                layout.Walls.Add(new WallContent { X1 = -5, Y1 = -0.7f, X2 = 5, Y2 = -0.7f, Thickness = 1f });
                MapBuilder.Build("Floor", MapLooks.Of(layout), layout);
                var resting = bench.Shape(WorldBench.Block(20, 1), Vector3.Zero);
                bench.Seconds(1f);
                Assert.InRange(resting.tiles.Min(t => t.Transform.Position.Y), -0.05f, 0.05f);
                return 3.5f;
            default:
                throw new ArgumentOutOfRangeException(nameof(obstacle));
        }
        MapBuilder.Build("Obstacle", MapLooks.Of(layout), layout);
        return shadow;
    }
}
