using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Feeds the field: drops a random picture of the level whenever the spawn zone is clear, the block limit allows and the delay has passed.</summary>
public sealed class SpawnShape : Component
{
    public const string TUTORIAL_PICTURE_FOLDER = "Image/Item/";
    /// <summary>A block with this many tiles or fewer no longer counts against the limit.</summary>
    public const int SPENT_BLOCK_TILES = 10;
    const float SPAWN_X_SPREAD = 0.12f;
    const float FIRST_MASS = 1f;
    const float MASS_STEP = 0.3f;

    static readonly PerRuntime<SpawnShape> Instances = new();
    static readonly Predicate<Collider> Gone = static c => !c.Exists;

    public static SpawnShape Instance { get => Instances.Value!; set => Instances.Value = value; }

    public Transform spawnPos = null!;
    public PixelReader pixelReader = null!;
    public Level? level;
    public float mass = FIRST_MASS;
    /// <summary>
    /// Goes up on each trigger enter and down on each exit. A reset to zero while colliders are
    /// still inside lets their later exits take it below zero, and the spawn test accepts that as
    /// clear.
    /// </summary>
    public int collisionTileCount;
    public int maxBlockOnScreen = 4;
    public int curBlockNum;
    public float delaySpawnTime = 4f;
    public float _timer;
    public bool isShowTutorial;
    public List<Block> blocks = new();
    public bool isSpawnBlock;

    // What came into the zone since it was last emptied. A collider destroyed inside the zone sends no exit (a split
    // destroys the tiles no piece took): such a one is taken off the count once gone, or nothing would drop in again.
    readonly HashSet<Collider> _inside = new();

    protected override void OnCreate()
    {
        if (Instance != null && Instance.Exists) Log.Error("Only 1 SpawnShape instance is allowed to be created");
        Instance = this;
    }

    protected override void OnFrame()
    {
        var game = GameManager.Instance;
        if (game == null) return;
        if (game.state == GameState.FINISHED)
        {
            blocks.Clear();
            isSpawnBlock = false;
            EmptyZone();
        }
        if (game.state != GameState.PLAYING) return;
        _timer += Time.DeltaTime;
        var running = game.currentLevelScript;
        if (collisionTileCount <= 0 && isSpawnBlock && running != null && running.Exists
            && curBlockNum < running.maxBlockOnScreen && _timer >= delaySpawnTime)
        {
            SpawnReadedShape();
            _timer = 0f;
        }
    }

    protected override void OnPhysicsStep()
    {
        for (int i = blocks.Count - 1; i >= 0; i--)
        {
            if (blocks[i].tiles.Count > SPENT_BLOCK_TILES) continue;
            blocks.RemoveAt(i);
            curBlockNum--;
        }
        if (_inside.Count > 0) collisionTileCount -= _inside.RemoveWhere(Gone);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        collisionTileCount++;
        _inside.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        collisionTileCount--;
        _inside.Remove(other);
    }

    void EmptyZone()
    {
        collisionTileCount = 0;
        _inside.Clear();
    }

    public void Spawn()
    {
        if (isShowTutorial)
        {
            // The tutorial's block is in the field and keeps counting.
            mass = FIRST_MASS;
            isSpawnBlock = true;
            isShowTutorial = false;
            _timer = delaySpawnTime;
            return;
        }
        blocks.Clear();
        curBlockNum = 0;
        isSpawnBlock = true;
        mass = FIRST_MASS;
        EmptyZone();
        _timer = delaySpawnTime;
    }

    public void StopSpawn()
    {
        EmptyZone();
        isSpawnBlock = false;
    }

    /// <summary>One drop of a random picture of the running level, each heavier than the last.</summary>
    public void SpawnReadedShape()
    {
        level = GameManager.Instance.currentLevelScript;
        if (level == null) return;
        var spawnAt = spawnPos.Position;
        // Only height and depth come from the spawn point; the drop is spread up to 0.12 either
        // side of x = 0.
        var position = new Vector3(RandomSource.Range(-SPAWN_X_SPREAD, SPAWN_X_SPREAD), spawnAt.Y, spawnAt.Z);
        var shape = ShapeManager.Instance.SpawnShape(position);
        if (shape == null) return;
        shape.rb.Mass = mass;
        // Starting from FIRST_MASS, successive drops weigh 1, 1.3, 1.6 and so on until Spawn
        // resets the mass.
        mass += MASS_STEP;
        var picture = level.RandomShapeSprite();
        if (picture == null) return;
        pixelReader.ReadSprite(picture, position, shape);
        shape.Transform.SetParent(level.body, keepWorld: true);
    }

    /// <summary>The tutorial's drop of one named picture before ordinary spawning begins.</summary>
    public void SpawnSingleBlock(string blockName)
    {
        // The next Spawn reads and clears this flag, and on seeing it leaves the block list and
        // both counts alone.
        isShowTutorial = true;
        var picture = Resources.LoadPicture(TUTORIAL_PICTURE_FOLDER + blockName);
        if (picture == null)
        {
            Log.Error($"Tutorial picture {TUTORIAL_PICTURE_FOLDER + blockName} is missing or unreadable: no block is dropped");
            return;
        }
        var spawnAt = spawnPos.Position;
        var position = new Vector3(0f, spawnAt.Y, spawnAt.Z);
        var shape = ShapeManager.Instance.SpawnShape(position);
        if (shape == null) return;
        mass = FIRST_MASS;
        shape.rb.Mass = FIRST_MASS;
        pixelReader.ReadSprite(picture, position, shape);
        shape.Transform.SetParent(GameManager.Instance.currentLevelScript?.body, keepWorld: true);
    }
}
