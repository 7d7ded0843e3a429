/*
 * Checks a tile's life from the first hit to the pool: damage and colour, coming loose, links to
 * neighbours, parking and the mass fall at a win. Most tests take the centre of a 3 by 3 shape
 * from Centre and call the tile's methods directly, often with no frame run before the checks.
 * Frames are run through the world where falling, destruction or the reaction to a changed game
 * state matters. The world starts in the LOADING state, where loose tiles are not pushed sideways.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Field;

public class TileTests
{
    readonly FieldWorld _world = new(GameState.LOADING);

    /// <summary>
    /// The first grid index is the row, counted from the top. Only the centre of a full 3 by 3
    /// picture has all eight neighbours. Read and Grid get the same picture and position, so that
    /// cells and tiles match.
    /// </summary>
    Tile Centre(out Tile?[,] grid)
    {
        var picture = FieldWorld.Picture("XXX", "XXX", "XXX");
        var shape = _world.Read(picture, new Vector3(0, 4, 0));
        grid = FieldWorld.Grid(shape, picture, new Vector3(0, 4, 0));
        return grid[1, 1]!;
    }

    /// <summary>
    /// Two hits of 0.5 bring the hit points to exactly 0, and that already detaches; three of 0.3
    /// leave 0.1 and the tile holds.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, true)]
    [InlineData(0.5f, 1, false)]
    [InlineData(0.5f, 2, true)]
    [InlineData(0.3f, 3, false)]
    public void HitsDarkenByTheSameFactorAndDetachWhenHitPointsRunOut(float damage, int hits, bool detached)
    {
        var tile = Centre(out _);
        var start = tile.color;
        for (int i = 0; i < hits; i++) tile.DamageReceived(damage);

        Assert.Equal(detached, tile.hasDetach);
        Assert.Equal(1f - damage * hits, tile.hp, 4);
        // The shade depends on the number of hits, not their strength: two hits give 0.7 * 0.7 =
        // 0.49.
        float shade = MathF.Pow(0.7f, hits);
        Assert.Equal(start.R * shade, tile.color.R, 4);
        Assert.Equal(start.G * shade, tile.color.G, 4);
        Assert.Equal(detached ? tile.darkerColor : tile.color, tile.renderer.Color);
    }

    [Fact]
    public void DetachingMakesTheTileALooseBodyUnderTheLevel()
    {
        var tile = Centre(out _);
        var shape = tile.shape!;
        var before = tile.Transform.Position;

        tile.Detach();

        Assert.Equal(Tile.DETACHED, tile.state);
        Assert.Equal(FieldLayers.DETACHED_TILE, tile.Owner.Layer);
        Assert.Equal(FieldLayers.DETACHED_TILE, tile.realTile.Owner.Layer);
        Assert.Equal(Tile.DETACHED_RADIUS, tile.colli.Radius);
        Assert.True(shape.hasDetach);
        Assert.DoesNotContain(tile, shape.tiles);
        // The shape drops the tile from its list, but the tile keeps its reference to the shape.
        Assert.Same(shape, tile.shape);
        Assert.Same(_world.Level.body, tile.Transform.Parent);
        Assert.True(Vector3.Distance(before, tile.Transform.Position) < 1e-4f);
        Assert.Equal(tile.darkerColor, tile.renderer.Color);
        Assert.NotNull(tile.rb);
        Assert.True(tile.rb!.ContinuousCollision);
        Assert.True(tile.rb.IsGrain);
        // No frame has run yet, so this is the starting velocity, before gravity or the push can
        // change it.
        Assert.Equal(new Vector3(-2, -5, 0), tile.rb.Velocity);
    }

    [Fact]
    public void WithoutALevelATileStillDetachesWholly()
    {
        var tile = Centre(out _);
        var parent = tile.Transform.Parent;
        _world.Game.currentLevelScript = null;

        tile.Detach();

        Assert.Same(parent, tile.Transform.Parent);
        Assert.Equal(tile.darkerColor, tile.renderer.Color);
        Assert.NotNull(tile.rb);
        Assert.Equal(new Vector3(-2, -5, 0), tile.rb!.Velocity);
    }

    [Fact]
    public void DetachingTwiceDoesNothingTheSecondTime()
    {
        var tile = Centre(out _);
        var shape = tile.shape!;
        shape.tiles.Add(tile); // a second entry shows whether the second call removes again
        tile.Detach();
        var body = tile.rb;
        tile.Detach();

        // With the extra entry the list held the tile twice; the first call removes one, and a
        // second removal would leave none.
        Assert.Single(shape.tiles, t => t == tile);
        Assert.Same(body, tile.rb);
        Assert.Single(tile.Owner.GetComponents<Rigidbody>());
    }

    [Fact]
    public void ColourIsHalfThePixelAndLooseColourIsFourFifthsOfThat()
    {
        var tile = Centre(out _);
        tile.SetColor(new Color(1f, 0.5f, 0.2f, 0.6f));

        // Red, green and blue are halved and alpha is kept. The loose colour is 0.8 of the result,
        // so red goes from 1 to 0.5 and then 0.4.
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 0.6f), tile.color);
        Assert.Equal(0.4f, tile.darkerColor.R, 5);
        Assert.Equal(0.2f, tile.darkerColor.G, 5);
        Assert.Equal(0.08f, tile.darkerColor.B, 5);
        Assert.Equal(0.6f, tile.darkerColor.A);
        tile.DamageReceived(0.1f);
        tile.DamageReceived(0.1f);
        Assert.Equal(0.5f * 0.49f, tile.color.R, 5);
    }

    [Fact]
    public void CheckRefIsFalseOnlyWhenAllEightNeighboursAreLoose()
    {
        var centre = Centre(out var g);
        var edge = g[0, 1]!;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (g[i, j] != centre && g[i, j] != edge) g[i, j]!.Detach();

        Assert.True(centre.CheckRef()); // the top edge tile is still attached
        edge.Detach();
        Assert.False(centre.CheckRef());
        Assert.True(g[0, 0]!.CheckRef()); // a corner tile has empty links
        g[0, 0]!.Disable();
        Assert.True(centre.CheckRef()); // a parked neighbour is not a loose one
    }

    [Fact]
    public void DisableParksAFreshUnlinkedTileUnderThePool()
    {
        var tile = Centre(out _);
        var block = tile.block!;
        // The hit takes all hit points, so the tile is loose and has a body; with the zero scale
        // set next, Disable has plenty to reset.
        tile.DamageReceived(1f);
        tile.realTile.LocalScale = Vector3.Zero;

        tile.Disable();

        Assert.Equal(1f, tile.hp);
        Assert.Null(tile.shape);
        Assert.Null(tile.block);
        Assert.DoesNotContain(tile.Owner, block.tiles);
        Assert.Equal(0, tile.state);
        Assert.False(tile.hasDetach);
        Assert.Equal(Tile.ATTACHED_RADIUS, tile.colli.Radius);
        Assert.Null(tile.left);
        Assert.Null(tile.rb);
        Assert.Equal(Vector3.One, tile.realTile.LocalScale);
        Assert.Equal(FieldLayers.TILE, tile.Owner.Layer);
        Assert.Same(_world.Pool.Transform, tile.Transform.Parent);
        Assert.False(tile.Owner.ActiveSelf);
        _world.Pool.pooledTiles.Add(tile);
        Assert.Same(tile, _world.Pool.Spawn());
        // tile.rb is null straight after Disable; the frame lets the removal of the component
        // itself take effect before it is looked for.
        _world.Tick();
        Assert.Empty(tile.Owner.GetComponents<Rigidbody>());
    }

    [Fact]
    public void DestroyedTileLeavesItsBlock()
    {
        var tile = Centre(out _);
        var block = tile.block!;
        SceneObject.Destroy(tile.Owner);
        _world.Tick();

        // A frame after Destroy the block has dropped the tile: 9 less 1.
        Assert.Equal(8, block.tiles.Count);
        Assert.DoesNotContain(tile.Owner, block.tiles);
    }

    [Fact]
    public void AtTheWinEveryTileDetachesAndFalls()
    {
        var centre = Centre(out var g);
        // One tile is already loose before the win, so the mass detach has to cope with it too.
        centre.Detach();
        _world.Game.state = GameState.FINISHED;
        _world.Tick();

        foreach (var tile in g)
        {
            Assert.True(tile!.hasDetach);
            Assert.NotNull(tile.rb);
        }
        float y = g[0, 0]!.Transform.Position.Y;
        _world.Tick(30);
        Assert.True(g[0, 0]!.Transform.Position.Y < y - 1f);
    }

    [Fact]
    public void AtTheWinAWholeShapeComesApartInTheFirstFrameIntoBodiesOfTheirOwn()
    {
        var shape = _world.Read(FieldWorld.Solid(12, 12, new Color(0.5f, 0.5f, 0.5f, 1f)), new Vector3(0, 6, 0));
        // Copied, because detaching takes tiles out of shape.tiles.
        var tiles = shape.tiles.ToArray();
        _world.Tick();
        _world.Game.state = GameState.FINISHED;
        _world.Tick();

        Assert.All(tiles, t => Assert.True(t.hasDetach && t.rb != null));
        _world.Tick();
        // One frame later each collider must belong to its tile's own body and no longer to the
        // shape's.
        Assert.All(tiles, t => Assert.Same(t.rb, t.colli.AttachedRigidbody));
        float y = tiles[0].Transform.Position.Y;
        _world.Tick(30);
        Assert.True(tiles[0].Transform.Position.Y < y - 1f);
    }

    [Theory]
    [InlineData(GameState.PLAYING, true)]
    [InlineData(GameState.LOADING, false)]
    public void LooseTilesArePushedTowardsNegativeXOnlyWhilePlaying(GameState state, bool pushed)
    {
        var tile = _world.Read(FieldWorld.Picture("X")).tiles[0];
        _world.Game.state = state;
        tile.Detach();
        _world.Tick(60);

        // One second of the push (-1, -5) adds about -1 to the initial -2 across.
        float speed = tile.rb!.Velocity.X;
        if (pushed) Assert.InRange(speed, -3.5f, -2.7f);
        else Assert.Equal(-2f, speed, 2);
    }

    [Fact]
    public void DamageSpreadsToTheSevenNeighboursBesideAndAbove()
    {
        var centre = Centre(out var g);
        centre.SendDamageAround(1.5f);

        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var tile = g[i, j]!;
                if (tile == centre) continue;
                // From 1.5 each neighbour loses 0.5, the two lower corners included; only the tile
                // straight below, row 2 column 1, keeps its full 1.
                Assert.Equal(i == 2 && j == 1 ? 1f : 0.5f, tile.hp, 4);
            }
    }

    /// <summary>
    /// A negative factor multiplies by 1 + factor: 0.8 * 0.5 = 0.4. A positive one covers that
    /// share of the way to 1: 0.4 + 0.6 * 0.5 = 0.7. Alpha is untouched.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.4f, 0.2f, 0f)]
    [InlineData(0.5f, 0.9f, 0.7f, 0.5f)]
    public void BrightnessScalesDownOrMovesTowardsWhite(float factor, float red, float green, float blue)
    {
        var result = Tile.ChangeColorBrightness(new Color(0.8f, 0.4f, 0f, 0.3f), factor);

        Assert.Equal(red, result.R, 4);
        Assert.Equal(green, result.G, 4);
        Assert.Equal(blue, result.B, 4);
        Assert.Equal(0.3f, result.A);
    }
}
