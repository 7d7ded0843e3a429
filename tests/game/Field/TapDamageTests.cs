/*
 * Runs the whole game at level 2 and presses the pointer at screen points worked out from tile
 * positions, to check which tiles lose hit points or come loose. xUnit builds the class anew for
 * each test case, so each starts with its own harness. Most tests wait for a shape to come to
 * rest, pick a tile in it, project it to the screen and call PressDown, which runs a single frame.
 * The pointer stays held afterwards, so a second press needs a release and a frame in between.
 */
using System.Numerics;
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Field;

/// <summary>Taps on the game scene through its real camera, on shapes the spawner dropped into the real map.</summary>
public class TapDamageTests
{
    /// <summary>Tap radius 0.3 plus the world radius 0.2 of an attached tile's collider.</summary>
    const float REACH = 0.5f;
    /// <summary>
    /// Tiles between 0.48 and 0.52 from the tap are judged neither way, so a small shift during the
    /// frame cannot fail the test.
    /// </summary>
    const float MARGIN = 0.02f;

    readonly GameHarness _game;

    public TapDamageTests()
    {
        var store = new PreferenceStore();
        store.SetInt("Current Level", 2);
        _game = new GameHarness(store);
        _game.StartPlaying();
    }

    /// <summary>
    /// ToList takes a snapshot; a lazy query would run again after the press and leave out the very
    /// tiles that came loose.
    /// </summary>
    List<Tile> Attached() => _game.Runtime.AllComponents<Tile>().Where(t => !t.hasDetach && t.Owner.ActiveInHierarchy).ToList();

    /// <summary>A tile in the middle of a shape that has come to rest in view.</summary>
    Tile? InnerTileOfARestingShape() => InnerTileOfARestingShape(static _ => true);

    /// <summary>An inner tile of a resting shape with tiles further than `reach` on both its sides, so a cut there leaves two parts.</summary>
    Tile? CuttableTile(float reach) => InnerTileOfARestingShape(tile =>
    {
        float x = tile.Transform.LocalPosition.X;
        return tile.shape!.tiles.Any(t => t.Transform.LocalPosition.X < x - reach) && tile.shape.tiles.Any(t => t.Transform.LocalPosition.X > x + reach);
    });

    Tile? InnerTileOfARestingShape(Func<Tile, bool> wanted)
    {
        foreach (var shape in ShapeManager.Instance.shapes)
        {
            // A shape under 20 tiles or moving faster than 0.05 is passed over, as the aim point
            // must still be on the tile when the press lands.
            if (!shape.Exists || shape.tiles.Count < 20 || shape.rb.Velocity.Length() > 0.05f) continue;
            foreach (var tile in shape.tiles)
            {
                var p = tile.Transform.Position;
                if (p.Y > 12f || MathF.Abs(p.X) > 7f) continue;
                var links = new[] { tile.topLeft, tile.top, tile.topRight, tile.left, tile.right, tile.bottomLeft, tile.bottom, tile.bottomRight };
                // All eight links must lead to attached tiles; a null link means there is no
                // neighbour on that side.
                if (links.All(l => l != null && !l.hasDetach) && wanted(tile)) return tile;
            }
        }
        return null;
    }

    static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    void PressDown(Vector2 screen)
    {
        _game.Runtime.Input.Pointer = screen;
        _game.Runtime.Input.Held = true;
        _game.Runtime.Tick(GameHarness.FRAME);
    }

    [Theory]
    [InlineData(0f, 0f)]      // on a tile: it and its four side neighbours
    [InlineData(0.2f, 0f)]    // between two tiles: those two and the four beside them
    [InlineData(0.13f, -0.09f)]
    public void PressDetachesExactlyTheTilesWithinTheTapRadiusOfThePointer(float dx, float dy)
    {
        Assert.True(_game.Until(() => InnerTileOfARestingShape() != null, 30f), "no shape came to rest in view");
        var aim = InnerTileOfARestingShape()!;
        var before = Attached();
        // dx and dy are in field units; TransformPoint applies the tile's scale, so dividing by
        // TILE_SCALE first cancels it out.
        var screen = ScreenOf(aim.Transform.TransformPoint(new Vector3(dx, dy, 0) / FieldTemplates.TILE_SCALE));

        PressDown(screen);

        var centre = Camera.Main!.ScreenToFieldPoint(screen);
        int hit = 0;
        foreach (var tile in before)
        {
            float d = Vector2.Distance(new Vector2(tile.Transform.Position.X, tile.Transform.Position.Y), new Vector2(centre.X, centre.Y));
            if (d < REACH - MARGIN)
            {
                Assert.True(tile.hasDetach, $"tile at {d:F3} from the tap stayed attached");
                Assert.Equal(FieldLayers.DETACHED_TILE, tile.Owner.Layer);
                hit++;
            }
            else if (d > REACH + MARGIN && d < 4f) Assert.False(tile.hasDetach, $"tile at {d:F3} from the tap came loose");
        }
        // Without this count the loop could pass with no tile in reach at all.
        Assert.InRange(hit, 1, 6);
    }

    [Fact]
    public void HoldingThePointerDamagesOnlyOnTheFrameOfThePress()
    {
        Assert.True(_game.Until(() => InnerTileOfARestingShape() != null, 30f), "no shape came to rest in view");
        var aim = InnerTileOfARestingShape()!;
        var screen = ScreenOf(aim.Transform.Position);
        PressDown(screen);
        Assert.True(aim.hasDetach);
        var centre = Camera.Main!.ScreenToFieldPoint(screen);
        // Read after the press, so the tiles it knocked loose are left out and only still attached
        // neighbours are watched while the pointer stays held.
        var near = Attached().Where(t => Vector3.Distance(t.Transform.Position, centre) < 1.5f).ToDictionary(t => t, t => t.hp);

        _game.Frames(30);

        Assert.NotEmpty(near);
        Assert.All(near, pair => Assert.Equal(pair.Value, pair.Key.hp));
    }

    [Fact]
    public void PressOverEmptySpaceDamagesNothing()
    {
        Assert.True(_game.Until(() => Attached().Count > 0, 10f), "nothing was dropped");
        var hp = Attached().ToDictionary(t => t, t => t.hp);
        var screen = new Vector2(5, 950); // the top left corner, above every shape
        var under = Camera.Main!.ScreenToFieldPoint(screen);

        PressDown(screen);

        Assert.All(hp, pair => Assert.Equal(pair.Value, pair.Key.hp));
        // A particle emitter at the pressed point shows that the press did reach the game, so
        // unchanged hit points are not just ignored input.
        Assert.Contains(_game.Runtime.AllComponents<ParticleEmitter>(),
            e => Vector2.Distance(new Vector2(e.Transform.Position.X, e.Transform.Position.Y), new Vector2(under.X, under.Y)) < 0.05f);
    }

    [Fact]
    public void TappingAShapeInTwoSplitsItIntoSeparateShapes()
    {
        // A tap also frees the tiles one spacing to each side, so the parts that must survive
        // start beyond 1.5 spacings, at the second column from the cut.
        const float halfCut = 1.5f * PixelReader.TILE_SPACING;
        Assert.True(_game.Until(() => CuttableTile(halfCut) != null, 30f), "no shape wide enough to cut came to rest in view");
        var aim = CuttableTile(halfCut)!;
        var shape = aim.shape!;
        float cut = aim.Transform.LocalPosition.X;
        var left = shape.tiles.Where(t => t.Transform.LocalPosition.X < cut - halfCut).ToList();
        var right = shape.tiles.Where(t => t.Transform.LocalPosition.X > cut + halfCut).ToList();
        Assert.NotEmpty(left);
        Assert.NotEmpty(right);
        // The three lists are filled before the first tap because a detached tile gets another
        // parent, which changes its local position.
        var column = shape.tiles.Where(t => MathF.Abs(t.Transform.LocalPosition.X - cut) < 0.01f).ToList();

        // Tap down the column until none of it is attached; each tap takes its side neighbours too.
        for (int taps = 0; taps < 40; taps++)
        {
            var next = column.FirstOrDefault(t => t.Exists && !t.hasDetach);
            if (next == null) break;
            PressDown(ScreenOf(next.Transform.Position));
            // Damage comes only on the frame the pointer goes down, so it is let go for one frame
            // before the next tap.
            _game.Runtime.Input.Held = false;
            _game.Runtime.Tick(GameHarness.FRAME);
        }
        Assert.All(column, t => Assert.True(!t.Exists || t.hasDetach));

        _game.Seconds(0.3f);

        Assert.False(shape.Exists);
        // One side may break into several shapes, so sets are compared: neither may hold a shape
        // found in the other.
        var leftShapes = left.Where(t => t.Exists && !t.hasDetach).Select(t => t.shape).ToHashSet();
        var rightShapes = right.Where(t => t.Exists && !t.hasDetach).Select(t => t.shape).ToHashSet();
        Assert.NotEmpty(leftShapes);
        Assert.NotEmpty(rightShapes);
        Assert.Empty(leftShapes.Intersect(rightShapes));
        Assert.All(leftShapes.Concat(rightShapes), s => Assert.Contains(s!, ShapeManager.Instance.shapes));
    }
}
