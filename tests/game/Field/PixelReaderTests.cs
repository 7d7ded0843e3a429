using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Field;

public class PixelReaderTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so shapes and block counts start from
    /// nothing each time.
    /// </summary>
    readonly FieldWorld _world = new();

    [Fact]
    public void RingOfEightIsLinkedToItsGridNeighboursOnly()
    {
        var picture = FieldWorld.Picture("XXX", "X.X", "XXX");
        var shape = _world.Read(picture);
        var g = FieldWorld.Grid(shape, picture);

        Assert.Equal(8, shape.tiles.Count);
        Assert.Null(g[1, 1]);
        var topCentre = g[0, 1]!;
        // The centre pixel is transparent, so the tile above it has no bottom link; links do not
        // jump across a gap to the next tile.
        Assert.Null(topCentre.bottom);
        Assert.Same(g[0, 0], topCentre.left);
        Assert.Same(g[0, 2], topCentre.right);
        Assert.Same(g[1, 0], topCentre.bottomLeft);
        Assert.Same(g[1, 2], topCentre.bottomRight);
        Assert.Null(topCentre.topLeft);
        Assert.Null(topCentre.top);
        Assert.Null(topCentre.topRight);

        // Every link of every tile names exactly the tile of the cell in that direction.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (g[i, j] is not { } t) continue;
                // Cells outside the picture and transparent cells both give null, so the same
                // comparison covers edges, corners and the hole.
                Tile? Cell(int r, int c) => r is >= 0 and < 3 && c is >= 0 and < 3 ? g[r, c] : null;
                Assert.Same(Cell(i - 1, j - 1), t.topLeft);
                Assert.Same(Cell(i - 1, j), t.top);
                Assert.Same(Cell(i - 1, j + 1), t.topRight);
                Assert.Same(Cell(i, j - 1), t.left);
                Assert.Same(Cell(i, j + 1), t.right);
                Assert.Same(Cell(i + 1, j - 1), t.bottomLeft);
                Assert.Same(Cell(i + 1, j), t.bottom);
                Assert.Same(Cell(i + 1, j + 1), t.bottomRight);
            }
    }

    /// <summary>
    /// The first column lies width / 2 whole cells left of the centre. Width 5 gives 2 cells, so
    /// -0.8 to 0.8; width 4 also gives 2, so -0.8 to 0.4, and an even picture sits half a cell to
    /// the left.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { -0.8f, -0.4f, 0f, 0.4f, 0.8f })]
    [InlineData(4, new[] { -0.8f, -0.4f, 0f, 0.4f })]
    public void ColumnsAreCentredByIntegerHalving(int width, float[] offsets)
    {
        var picture = FieldWorld.Picture(new string('X', width));
        var shape = _world.Read(picture);

        var xs = shape.tiles.Select(t => t.Transform.LocalPosition.X).OrderBy(x => x).ToArray();
        Assert.Equal(offsets.Length, xs.Length);
        for (int k = 0; k < xs.Length; k++) Assert.Equal(offsets[k], xs[k], 4);
    }

    [Fact]
    public void TopRowIsHighestAndPositionEntersRelativeToTheShape()
    {
        // The position counts twice: once in the shape's own transform and once in each tile's
        // local position, where z stays 0. The top left tile is at local (0.6, 2.4, 0), so in the
        // world it is at (1.6, 4.4, 5). FieldWorld.Grid relies on this when it subtracts the
        // position from local coordinates.
        var at = new Vector3(1f, 2f, 5f);
        var picture = FieldWorld.Picture("X..", "...", "..X");
        var shape = _world.Read(picture, at);

        Assert.Equal(at, shape.Transform.Position);
        var top = shape.tiles.Single(t => t.Transform.LocalPosition.Y > at.Y);
        var bottom = shape.tiles.Single(t => t.Transform.LocalPosition.Y < at.Y);
        AssertNear(new Vector3(1f - 0.4f, 2f + 0.4f, 0f), top.Transform.LocalPosition);
        AssertNear(new Vector3(1f + 0.4f, 2f - 0.4f, 0f), bottom.Transform.LocalPosition);
        AssertNear(new Vector3(0.4f), top.Transform.LocalScale);
        AssertNear(new Vector3(2f - 0.4f, 4f + 0.4f, 5f), top.Transform.Position);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void AnyAlphaAboveZeroMakesAnOpaqueTile(byte alpha, bool makesTile)
    {
        // A white pixel with alpha 1 out of 255 is the faintest that can still count. Its tile
        // comes out with full alpha, so the pixel's transparency is not carried over.
        var picture = new Picture("one", 1, 1, new byte[] { 255, 255, 255, alpha });
        var shape = _world.Read(picture);

        Assert.Equal(makesTile ? 1 : 0, shape.tiles.Count);
        if (makesTile) Assert.Equal(1f, shape.tiles[0].color.A);
    }

    [Fact]
    public void TileIsHalfItsPixelsColourAndCountsInItsBlock()
    {
        var picture = FieldWorld.Solid(2, 1, new Color(0.8f, 0.4f, 1f));
        var shape = _world.Read(picture);
        var tile = shape.tiles[0];

        // Red 0.8 is stored as byte 204 and halves to 0.4. Two decimals leave room for the
        // rounding to bytes.
        Assert.Equal(0.4f, tile.color.R, 2);
        Assert.Equal(0.2f, tile.color.G, 2);
        Assert.Equal(0.5f, tile.color.B, 2);
        Assert.Equal(tile.color, tile.renderer.Color);
        Assert.Same(shape, tile.shape);
        var block = Assert.Single(_world.Spawner.blocks);
        Assert.Same(block, tile.block);
        // A block lists the scene objects that own the tiles, not the Tile components, in the same
        // order as the shape's list.
        Assert.Equal(shape.tiles.Select(t => t.Owner), block.tiles);
        Assert.Equal(FieldLayers.TILE, tile.Owner.Layer);
        Assert.Equal(Tile.TAG, tile.Owner.Tag);
    }

    [Fact]
    public void FullyTransparentPictureStillRegistersAnEmptyBlock()
    {
        _world.Read(FieldWorld.Picture("..", ".."));

        // The reading itself takes up a place in the block count, even with no tiles to show for
        // it.
        Assert.Empty(Assert.Single(_world.Spawner.blocks).tiles);
        Assert.Equal(1, _world.Spawner.curBlockNum);
    }

    [Fact]
    public void TwoReadingsAreNeverLinked()
    {
        var first = _world.Read(FieldWorld.Picture("XX"), new Vector3(-2, 0, 0));
        var second = _world.Read(FieldWorld.Picture("XX"), new Vector3(2, 0, 0));

        foreach (var tile in first.tiles.Concat(second.tiles))
        {
            // Both shapes use the same picture, so a link looked up by cell alone could reach into
            // the other reading. Each link must stay within the tile's own shape.
            var own = tile.shape!.tiles;
            foreach (var link in new[] { tile.topLeft, tile.top, tile.topRight, tile.left, tile.right, tile.bottomLeft, tile.bottom, tile.bottomRight })
                if (link != null) Assert.Contains(link, own);
        }
        Assert.Same(first.tiles[1], first.tiles[0].right);
        Assert.Equal(2, _world.Spawner.curBlockNum);
    }

    [Fact]
    public void MissingTileTemplateSkipsThePictureWithALogLine()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        Resources.Unregister(ResourcePaths.TILE);
        try
        {
            var shape = _world.Read(FieldWorld.Picture("XX"));
            Assert.Empty(shape.tiles);
            Assert.Contains(errors, e => e.Contains(ResourcePaths.TILE));
            _world.Tick(2);
            Assert.False(shape.Exists);
        }
        finally { FieldTemplates.Register(); }
    }
}
