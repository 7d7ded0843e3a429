using System.Numerics;
using Gearfall.Game.Tests.Session;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Field;

public class SpawnShapeTests
{
    const float SPAWN_Y = 3f;
    readonly FieldWorld _world = new();

    public SpawnShapeTests()
    {
        // The spawner stands at x = 5, yet drops appear near x = 0: only its height is used for
        // them.
        _world.Spawner.Transform.Position = new Vector3(5f, SPAWN_Y, 0f);
        _world.Level.shapeSprites.Add(FieldWorld.Picture("XXXX", "XXXX", "XXXX", "XXXX"));
    }

    /// <summary>
    /// Shapes without tiles are left out, since an empty one can exist for a moment before it
    /// removes itself.
    /// </summary>
    List<Shape> Dropped() => _world.LiveShapes().Where(s => s.tiles.Count > 0).ToList();

    [Fact]
    public void FirstDropComesOnTheFirstPlayingFrameThenOneEveryDelay()
    {
        _world.Spawner.Spawn();
        _world.Tick();
        var first = Assert.Single(Dropped());
        Assert.Equal(SPAWN_Y, first.Transform.Position.Y, 2);
        Assert.InRange(first.Transform.Position.X, -0.12f, 0.12f);
        Assert.Same(_world.Level.body, first.Transform.Parent);

        // The delay is 4 s, or 240 frames. After 238 there is still one drop, and after 241 there
        // are two, which leaves a frame or so for rounding in the summed time.
        _world.Tick(60 * 4 - 2);
        Assert.Single(Dropped());
        _world.Tick(3);
        Assert.Equal(2, Dropped().Count);
    }

    [Fact]
    public void EachDropIsHeavierAndASpawnStartsAgainAtOne()
    {
        _world.Spawner.delaySpawnTime = 0.1f;
        _world.Spawner.Spawn();
        _world.Tick(30);
        // Half a second has room for more than four drops at this delay, so the limit of four ends
        // the list.
        var masses = _world.Shapes.shapes.Select(s => s.rb.Mass).ToArray();
        Assert.Equal(new[] { 1f, 1.3f, 1.6f, 1.9f }, masses.Select(m => MathF.Round(m, 3)));

        // Starting again resets the mass, the count and the block list right away, without waiting
        // for a frame.
        _world.Spawner.Spawn();
        Assert.Equal(1f, _world.Spawner.mass);
        Assert.Equal(0, _world.Spawner.curBlockNum);
        Assert.Empty(_world.Spawner.blocks);
    }

    [Fact]
    public void FifthPictureWaitsUntilABlockIsDownToTenTiles()
    {
        _world.Spawner.delaySpawnTime = 0.1f;
        _world.Spawner.Spawn();
        _world.Tick(60);
        Assert.Equal(4, Dropped().Count);
        Assert.Equal(4, _world.Spawner.curBlockNum);

        var block = _world.Spawner.blocks[0];
        // The five tiles are copied out first, so changes to the block's list during destruction
        // cannot disturb the loop.
        foreach (var tile in block.tiles.Take(5).ToList()) SceneObject.Destroy(tile);
        _world.Tick(30);
        Assert.Equal(4, _world.Spawner.blocks.Count); // 11 tiles left: still alive

        // The block goes from 11 tiles to 10, which retires it and frees a place; the waiting
        // fifth picture drops within two frames.
        SceneObject.Destroy(block.tiles[0]);
        _world.Tick(2);
        Assert.DoesNotContain(block, _world.Spawner.blocks);
        Assert.Equal(5, _world.Shapes.shapes.Count(s => s.tiles.Count > 0));
    }

    [Fact]
    public void RaisedLimitLetsMoreBlocksIn()
    {
        _world.Spawner.delaySpawnTime = 0.1f;
        _world.Level.maxBlockOnScreen = 6;
        _world.Spawner.Spawn();
        _world.Tick(90);

        Assert.Equal(6, _world.Spawner.curBlockNum);
    }

    [Fact]
    public void SmallPictureHoldsItsPlaceOnlyUntilTheNextPhysicsStep()
    {
        // Ten tiles is already the size at which a block is retired, so this one gives up its
        // place almost as soon as it lands in the list.
        _world.Level.shapeSprites[0] = FieldWorld.Picture("XXXXX", "XXXXX");
        _world.Spawner.Spawn();
        _world.Tick(3);

        Assert.Empty(_world.Spawner.blocks);
        Assert.Equal(0, _world.Spawner.curBlockNum);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShapeLingeringInTheZoneHoldsSpawningBackUntilItLeavesOrIsDestroyed(bool destroyed)
    {
        var zone = _world.Spawner.Owner.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(4, 4, 1);
        _world.Spawner.Spawn();
        _world.Tick();
        Assert.Single(Dropped());

        var lingering = new SceneObject("Lingering");
        lingering.Transform.Position = _world.Spawner.Transform.Position;
        var body = lingering.AddComponent<Rigidbody>();
        body.UseGravity = false;
        lingering.AddComponent<SphereCollider>();
        _world.Tick(60 * 10);
        Assert.Single(Dropped());
        Assert.Equal(1, _world.Spawner.collisionTileCount);

        // It falls out of the zone, or goes without leaving it (a split destroys the tiles no piece took): the next
        // picture drops on the frame it has gone.
        if (destroyed) SceneObject.Destroy(lingering);
        else
        {
            body.UseGravity = true;
            body.WakeUp();
        }
        int frames = 0;
        while (_world.Spawner.collisionTileCount > 0 && frames++ < 120) _world.Tick();
        Assert.Equal(0, _world.Spawner.collisionTileCount);
        Assert.Equal(2, Dropped().Count);
    }

    [Fact]
    public void WinningClearsTheBlocksAndNothingDropsWhileLoading()
    {
        _world.Spawner.Spawn();
        _world.Tick();
        _world.Game.state = GameState.FINISHED;
        _world.Tick();
        Assert.Empty(_world.Spawner.blocks);
        Assert.False(_world.Spawner.isSpawnBlock);

        _world.Spawner.StopSpawn();
        _world.Spawner.Spawn();
        // A spawn asked for before loading is kept, not lost: nothing drops for 60 frames, then
        // the first PLAYING frame drops it.
        _world.Game.state = GameState.LOADING;
        _world.Tick(60);
        Assert.Empty(Dropped()); // the won level's tiles have all come loose
        _world.Game.state = GameState.PLAYING;
        _world.Tick();
        Assert.Single(Dropped());
    }

    [Fact]
    public void LevelWithoutPicturesLeavesOnlyAnEmptyShapeThatVanishes()
    {
        _world.Level.shapeSprites.Clear();
        _world.Spawner.Spawn();
        _world.Tick(3);

        // The spawner still makes a shape, but with no picture to read it registers no block and
        // the empty shape is gone within three frames.
        Assert.Empty(_world.LiveShapes());
        Assert.Equal(0, _world.Spawner.curBlockNum);
    }

    [Fact]
    public void TutorialBlockKeepsCountingWhenSpawningBegins()
    {
        Resources.ContentRoot = TestContent.Root;
        _world.Spawner.SpawnSingleBlock("Wobbin");
        var tutorial = Assert.Single(Dropped());
        Assert.Equal(0f, tutorial.Transform.Position.X);
        Assert.Equal(1, _world.Spawner.curBlockNum);
        Assert.True(_world.Spawner.isShowTutorial);

        // Spawn normally sets the count back to 0. After a tutorial block it only clears the flag,
        // so that block still takes up one place in the limit and the next drop makes two.
        _world.Spawner.Spawn();
        Assert.False(_world.Spawner.isShowTutorial);
        Assert.Equal(1, _world.Spawner.curBlockNum);
        _world.Tick();
        Assert.Equal(2, _world.Spawner.curBlockNum);
    }

    [Fact]
    public void MissingTutorialPictureIsLoggedAndNothingDrops()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        _world.Spawner.SpawnSingleBlock("NoSuchPicture");

        // No frame has run, so the shape list is empty because of the failed load and not because
        // an empty shape cleaned itself up.
        Assert.Empty(_world.LiveShapes());
        Assert.Contains(errors, e => e.Contains("Image/Item/NoSuchPicture"));
    }
}
