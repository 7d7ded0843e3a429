using System.Numerics;
using Gearfall.Game.Tests.Field;
using Gearfall.Game.Tests.Session;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

/// <summary>The field's components (with the spawner switched off) and the shipped content, plus what the world adds:
/// the controller's data with the coin templates, an in-game screen for its counters and the coin spawner.</summary>
sealed class WorldBench
{
    public const float FRAME = 1f / 60;

    readonly FieldWorld _field;
    public readonly GamePlay Screen;
    public readonly SpawnCoin Coins;

    public Runtime Runtime => _field.Runtime;
    public GameManager Game => _field.Game;
    public Level Level => _field.Level;
    public TilePool Pool => _field.Pool;
    public ShapeManager Shapes => _field.Shapes;
    public PixelReader Reader => _field.Reader;

    public WorldBench(GameState state = GameState.PLAYING)
    {
        _field = new FieldWorld(state);
        _field.Spawner.Enabled = false;
        WorldSetup.Register();

        var data = Game.Owner.AddComponent<GameData>();
        data.dataScripableObject = new GameDataScripableObject();
        for (int value = 1; value <= CoinTemplates.FACE_VALUES; value++)
            data.dataScripableObject.coins.Add(Resources.LoadTemplate(CoinTemplates.COIN_ROOT + value)!);
        Game.data = data;

        Screen = new SceneObject("GamePlay").AddComponent<GamePlay>();
        Screen.Enabled = false;
        Coins = WorldSetup.BuildCoinSpawner();
    }

    readonly HashSet<SpawnedCoin> _coinsSeen = new();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Tick(FRAME);
            foreach (var coin in Runtime.AllComponents<SpawnedCoin>()) _coinsSeen.Add(coin);
        }
    }

    /// <summary>Coin units paid so far: the face values of every coin that popped up, and the units still owed.</summary>
    public float CoinUnitsPaid => _coinsSeen.Sum(c => c.value) + Coins.coin;

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FRAME));

    public SceneObject Map(string name) => SceneObject.Instantiate(Resources.LoadTemplate(ResourcePaths.MAP_ROOT + name)!);

    /// <summary>A lone gear of the plain look at a point, spinning one way.</summary>
    public Gear Gear(Vector3 at, float radius = 1.3f)
    {
        var holder = new SceneObject("Holder");
        var looks = MapLooks.Of(new MapContent());
        var gear = GearBuilder.Build(holder.Transform, new GearContent { X = at.X, Y = at.Y, Radius = radius }, looks);
        return gear;
    }

    /// <summary>A tile knocked loose at a point (its hit points used up), falling as the field's loose tiles do.</summary>
    public Tile LooseTile(Vector3 at)
    {
        var tile = SceneObject.Instantiate(Resources.LoadTemplate(ResourcePaths.TILE)!).GetComponent<Tile>()!;
        tile.Transform.Position = at;
        tile.SetColor(new Color(0.8f, 0.4f, 0.2f));
        tile.DamageReceived(1f);
        return tile;
    }

    /// <summary>A shape read from a picture by the field's own reader, its tiles centred on a point, every tile with the given hit points.</summary>
    public Shape Shape(Picture picture, Vector3 at, float hp = 1f)
    {
        // The reader lays tiles out from the shape's own position once more, as the spawner expects.
        var shape = _field.Read(picture, at / 2);
        shape.Transform.SetParent(Level.body, keepWorld: true);
        foreach (var tile in shape.tiles) tile.hp = hp;
        return shape;
    }

    /// <summary>A block picture of the given size in tiles.</summary>
    public static Picture Block(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 200; rgba[i + 1] = 90; rgba[i + 2] = 60; rgba[i + 3] = 255; }
        return new Picture("block", width, height, rgba);
    }

    public IEnumerable<Tile> LiveTiles => Runtime.AllComponents<Tile>().Where(t => t.Exists);

    /// <summary>Coins that have shrunk away wait out of sight to pop again: they are not in the field.</summary>
    public List<SpawnedCoin> CoinsInField => Runtime.AllComponents<SpawnedCoin>().Where(c => c.Exists && c.Owner.ActiveInHierarchy).ToList();
}
