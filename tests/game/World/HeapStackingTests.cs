using System.Numerics;
using Gearfall.Platform;
using Xunit.Abstractions;

namespace Gearfall.Game.Tests.World;

/// <summary>Loose tiles poured into a bin stack up into a heap: none sinks into another or through the floor, none is
/// thrown out, and the heap settles as high as its tiles make it.</summary>
public sealed class HeapStackingTests(ITestOutputHelper output)
{
    const float HalfWidth = 3f;
    const int Columns = 16, Rows = 25;

    [Fact]
    public void Four_hundred_loose_tiles_poured_into_a_bin_stack_without_sinking_or_flying_apart()
    {
        var bench = new WorldBench();
        var bin = new MapContent();
        bin.Walls.Add(new WallContent { X1 = -HalfWidth - 0.5f, Y1 = -0.5f, X2 = HalfWidth + 0.5f, Y2 = -0.5f });
        bin.Walls.Add(new WallContent { X1 = -HalfWidth - 0.5f, Y1 = -0.5f, X2 = -HalfWidth - 0.5f, Y2 = 20f });
        bin.Walls.Add(new WallContent { X1 = HalfWidth + 0.5f, Y1 = -0.5f, X2 = HalfWidth + 0.5f, Y2 = 20f });
        MapBuilder.Build("Bin", MapLooks.Of(bin), bin);
        var tiles = new List<Tile>();
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
                tiles.Add(bench.LooseTile(new Vector3(-HalfWidth + 0.3f + col * 0.36f + row % 2 * 0.1f, 1f + row * 0.5f, 0)));

        bench.Seconds(5f);

        float radius = Tile.DETACHED_RADIUS * FieldTemplates.TILE_SCALE;
        var at = tiles.Select(t => t.Transform.Position).ToArray();
        float deepest = 0f;
        for (int i = 0; i < at.Length; i++)
            for (int k = i + 1; k < at.Length; k++)
                deepest = MathF.Max(deepest, 2 * radius - Vector3.Distance(at[i], at[k]));
        float lowest = at.Min(p => p.Y), top = at.Max(p => p.Y);
        float fastest = tiles.Max(t => t.rb!.Velocity.Length());
        output.WriteLine($"deepest overlap {deepest:0.000}, lowest {lowest:0.000}, top {top:0.00}, fastest {fastest:0.000}");

        Assert.All(at, p => Assert.InRange(p.X, -HalfWidth, HalfWidth));
        Assert.True(lowest > 0.75f * radius, $"a tile sank into the floor, to {lowest:0.000}");
        Assert.True(deepest < 0.6f * radius, $"two tiles overlap by {deepest:0.000}: the heap sinks into itself");
        Assert.True(fastest < 0.5f, $"a tile still moves at {fastest:0.00} units a second: the heap does not settle");
        // Packed as closely as circles go, 400 tiles of this size stand about 6.1 units high in a bin this wide; loose
        // tiles meet each other at nine tenths of their radii, which makes that about 5.5.
        Assert.InRange(top, 5f, 7.5f);
    }
}
