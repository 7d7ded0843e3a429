using System.Numerics;
using Gearfall.Game.Tests.Session;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Field;

/// <summary>The field's own components on the headless runtime with the real physics, without the session flow:
/// the controller is there for its state and running level only, and the state is set by the test.</summary>
sealed class FieldWorld
{
    public const float SPACING = PixelReader.TILE_SPACING;

    public readonly Runtime Runtime = new(headless: true);
    public readonly GameManager Game;
    public readonly Level Level;
    public readonly ShapeManager Shapes;
    public readonly SpawnShape Spawner;
    public readonly PixelReader Reader;
    public readonly TilePool Pool;

    public FieldWorld(GameState state = GameState.PLAYING)
    {
        Resources.ContentRoot = TestContent.Root;
        FieldLayers.Configure();
        FieldTemplates.Register();

        Game = new SceneObject("Game").AddComponent<GameManager>();
        Game.Enabled = false;
        Game.state = state;

        var levelObject = new SceneObject("Level");
        new SceneObject("Body", levelObject.Transform);
        Level = levelObject.AddComponent<Level>();
        Game.currentLevelScript = Level;

        Shapes = new SceneObject("Shapes").AddComponent<ShapeManager>();
        var spawner = new SceneObject("Spawner");
        Reader = spawner.AddComponent<PixelReader>();
        Spawner = spawner.AddComponent<SpawnShape>();
        Spawner.pixelReader = Reader;
        Spawner.spawnPos = spawner.Transform;
        Pool = new SceneObject("TilePool").AddComponent<TilePool>();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(1f / 60);
    }

    /// <summary>A picture from rows of text, top row first: 'X' an opaque pixel, '.' a transparent one.</summary>
    public static Picture Picture(params string[] rows)
    {
        int height = rows.Length, width = rows[0].Length;
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < height; i++)
            for (int j = 0; j < width; j++)
            {
                if (rows[i][j] == '.') continue;
                int k = (i * width + j) * 4;
                rgba[k] = 204; rgba[k + 1] = 102; rgba[k + 2] = 51; rgba[k + 3] = 255;
            }
        return new Picture("test", width, height, rgba);
    }

    public static Picture Solid(int width, int height, Color color)
    {
        var rgba = new byte[width * height * 4];
        for (int k = 0; k < rgba.Length; k += 4)
        {
            rgba[k] = (byte)(color.R * 255); rgba[k + 1] = (byte)(color.G * 255); rgba[k + 2] = (byte)(color.B * 255); rgba[k + 3] = (byte)(color.A * 255);
        }
        return new Picture("solid", width, height, rgba);
    }

    /// <summary>A shape read from the picture at a position, the way the spawner makes one.</summary>
    public Shape Read(Picture picture, Vector3 position = default)
    {
        var shape = Shapes.SpawnShape(position)!;
        Reader.ReadSprite(picture, position, shape);
        return shape;
    }

    /// <summary>The tiles of a shape read at `position`, by the picture cell their place on the grid says they came from.</summary>
    public static Tile?[,] Grid(Shape shape, Picture picture, Vector3 position = default)
    {
        var grid = new Tile?[picture.Height, picture.Width];
        float left = position.X - picture.Width / 2 * SPACING, top = position.Y + picture.Height / 2 * SPACING;
        foreach (var tile in shape.tiles)
        {
            var local = tile.Transform.LocalPosition;
            int j = (int)MathF.Round((local.X - left) / SPACING), i = (int)MathF.Round((top - local.Y) / SPACING);
            Assert.Null(grid[i, j]);
            grid[i, j] = tile;
        }
        return grid;
    }

    public IEnumerable<Shape> LiveShapes()
    {
        foreach (var shape in Shapes.shapes)
            if (shape.Exists) yield return shape;
    }
}
