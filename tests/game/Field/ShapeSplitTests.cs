/*
 * Checks how a damaged shape falls apart into new shapes, both when CheckDefragment is called
 * directly and when ShapeManager calls it on its periodic pass. Tests read a picture, detach
 * chosen tiles by row and column, run the check, and then look at the live shapes. The grid made
 * before the damage keeps its references, so detached and destroyed tiles can still be examined
 * afterwards. Tile.state must be back at zero on the tiles that remain in a shape.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Field;

public class ShapeSplitTests
{
    static readonly Vector3 At = new(0, 5, 0);
    readonly FieldWorld _world = new();

    (Shape shape, Tile?[,] grid) Read(params string[] rows)
    {
        var picture = FieldWorld.Picture(rows);
        var shape = _world.Read(picture, At);
        // The same position must go to the reader and to Grid, which subtracts it to find each
        // tile's row and column.
        return (shape, FieldWorld.Grid(shape, picture, At));
    }

    static void Detach(Tile?[,] grid, params (int row, int col)[] cells)
    {
        // The cell must have held a pixel. The grid entry stays after the detach; only the shape
        // loses the tile.
        foreach (var (row, col) in cells) grid[row, col]!.Detach();
    }

    [Fact]
    public void UndamagedShapeIsNeverTestedHoweverItsTilesLie()
    {
        // The picture has a gap from the start, but no tile was detached, so the check leaves the
        // two halves as one shape.
        var (shape, _) = Read("XX.XX");
        shape.CheckDefragment();

        Assert.Same(shape, Assert.Single(_world.LiveShapes()));
        Assert.Equal(4, shape.tiles.Count);
    }

    [Fact]
    public void ShapeStillInOnePieceStaysWithAllStatesBackAtZero()
    {
        var (shape, grid) = Read("XXX", "XXX");
        // The other five tiles still hang together through the bottom row.
        Detach(grid, (0, 1));
        shape.CheckDefragment();

        Assert.Same(shape, Assert.Single(_world.LiveShapes()));
        Assert.All(shape.tiles, t => Assert.Equal(0, t.state));
        Assert.Equal(5, shape.tiles.Count);
    }

    [Fact]
    public void CutInTwoEachPieceBecomesAShapeInListOrder()
    {
        var (shape, grid) = Read("XX.XXX", "XXXXXX");
        // This empties column 2, leaving four tiles on the left and six on the right. The piece
        // holding the shape's first tile comes first, and each piece keeps the old order of its
        // tiles, row by row.
        Detach(grid, (1, 2));
        shape.CheckDefragment();

        Assert.False(shape.Exists);
        Assert.DoesNotContain(shape, _world.Shapes.shapes);
        var pieces = _world.LiveShapes().ToList();
        Assert.Equal(2, pieces.Count);
        Assert.Equal(new[] { grid[0, 0], grid[0, 1], grid[1, 0], grid[1, 1] }, pieces[0].tiles);
        Assert.Equal(new[] { grid[0, 3], grid[0, 4], grid[0, 5], grid[1, 3], grid[1, 4], grid[1, 5] }, pieces[1].tiles);
        foreach (var piece in pieces)
            foreach (var tile in piece.tiles)
            {
                Assert.Same(piece, tile.shape);
                Assert.Same(piece.Transform, tile.Transform.Parent);
                Assert.Equal(0, tile.state);
            }
        Assert.All(pieces, p => Assert.Same(_world.Level.body, p.Transform.Parent));
        Assert.All(pieces, p => Assert.False(p.hasDetach));
    }

    [Fact]
    public void SplitKeepsEveryTileWhereItWas()
    {
        var (shape, grid) = Read("XXX");
        // The places are world positions taken before the split, because the tiles get a new
        // parent and their local positions may change.
        var places = new[] { grid[0, 0]!.Transform.Position, grid[0, 2]!.Transform.Position };
        Detach(grid, (0, 1));
        shape.CheckDefragment();

        Assert.True(Vector3.Distance(places[0], grid[0, 0]!.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(places[1], grid[0, 2]!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void CutInFiveTheFirstFourPiecesAreKeptAndTheFifthGoesWithTheOldShape()
    {
        var (shape, grid) = Read("XXXXXXXXX");
        // Removing the odd columns leaves single tiles at 0, 2, 4, 6 and 8. One check makes at
        // most four pieces, so the tile in column 8 is left on the old shape and destroyed with
        // it.
        Detach(grid, (0, 1), (0, 3), (0, 5), (0, 7));
        shape.CheckDefragment();
        _world.Tick();

        var pieces = _world.LiveShapes().ToList();
        Assert.Equal(4, pieces.Count);
        for (int k = 0; k < 4; k++) Assert.Same(grid[0, 2 * k], Assert.Single(pieces[k].tiles));
        Assert.False(grid[0, 8]!.Exists);
        Assert.All(new[] { 1, 3, 5, 7 }, c => Assert.True(grid[0, c]!.Exists)); // loose tiles are not the shape's any more
    }

    [Fact]
    public void TilesTouchingOnlyAtACornerStayOnePiece()
    {
        var (shape, grid) = Read("XXX", "XXX", "XXX");
        // Only the diagonal (0,0), (1,1), (2,2) remains, and corner links are enough to hold it
        // together.
        Detach(grid, (0, 1), (0, 2), (1, 0), (1, 2), (2, 0), (2, 1));
        shape.CheckDefragment();

        Assert.Same(shape, Assert.Single(_world.LiveShapes()));
        Assert.Equal(3, shape.tiles.Count);
    }

    [Fact]
    public void TileWhoseEightNeighboursAreAllLooseIsNeverMarkedAndGoesWithTheOldShape()
    {
        var (shape, grid) = Read("XXX", "XXX", "XXX");
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (i != 1 || j != 1) grid[i, j]!.Detach();
        // The centre tile has eight neighbours and all are loose, which is what gets it refused.
        // The single tiles of the five-piece cut were kept, as most of their neighbour links were
        // empty from the start.
        shape.CheckDefragment();

        // Every pass picks the refused tile again: four parts, all empty.
        Assert.False(shape.Exists);
        Assert.Equal(4, _world.LiveShapes().Count());
        Assert.All(_world.LiveShapes(), p => Assert.Empty(p.tiles));
        _world.Tick(2);
        Assert.False(grid[1, 1]!.Exists);
        Assert.Empty(_world.LiveShapes());
    }

    [Fact]
    public void ShapeWhoseLastTileDetachesRemovesItselfOnItsNextFrame()
    {
        var (shape, grid) = Read("XX");
        Detach(grid, (0, 0), (0, 1));
        Assert.Contains(shape, _world.Shapes.shapes);

        // Detaching does not unregister the shape at once; it is still listed until this frame
        // runs.
        _world.Tick();

        Assert.DoesNotContain(shape, _world.Shapes.shapes);
        Assert.False(shape.Exists);
        Assert.True(grid[0, 0]!.Exists);
    }

    [Fact]
    public void PeriodicCheckSplitsOneShapePerPassInRegistryOrder()
    {
        var (first, firstGrid) = Read("XXX");
        var (second, secondGrid) = Read("XXX");
        Detach(firstGrid, (0, 1));
        Detach(secondGrid, (0, 1));

        // The first pass comes on the next frame and splits only the first damaged shape, though
        // both are ready.
        _world.Shapes.StartCheckAllShape();
        _world.Tick();
        Assert.False(first.Exists);
        Assert.True(second.Exists);

        _world.Tick(6); // 0.1 s: the next pass has not come yet
        Assert.True(second.Exists);
        // That makes 14 frames, about 0.23 s since the first pass, so the second pass must fall
        // after 0.1 s and before that.
        _world.Tick(8);
        Assert.False(second.Exists);
        Assert.Equal(4, _world.LiveShapes().Count());
    }

    [Fact]
    public void StoppedOrRestartedCheckRunsOnceAtATime()
    {
        var (shape, grid) = Read("XXX");
        _world.Shapes.StartCheckAllShape();
        _world.Shapes.StartCheckAllShape();
        // One stop must end the check although it was started twice. A second check left running
        // would split the shape during the 30 frames below.
        _world.Shapes.StopCheckAllShape();
        Detach(grid, (0, 1));
        _world.Tick(30);

        Assert.True(shape.Exists);
        _world.Shapes.StartCheckAllShape();
        _world.Tick();
        Assert.False(shape.Exists);
    }

    [Fact]
    public void SecondManagerTakesOverWithALogLine()
    {
        var lines = new List<string>();
        using var _ = Log.Listen((_, line) => lines.Add(line));
        var second = new SceneObject("Shapes 2").AddComponent<ShapeManager>();

        Assert.Same(second, ShapeManager.Instance);
        Assert.Contains("Only 1 Shapes Instance is allowed to be created.", lines);
    }
}
