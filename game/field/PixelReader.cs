using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Turns a picture into a shape's tiles: one tile per opaque pixel on a 0.4 grid, coloured after its pixel and linked to its eight neighbours.</summary>
public sealed class PixelReader : Component
{
    public const float TILE_SPACING = 0.4f;

    Template? _tileTemplate;
    Transform? _placeUnder;
    Vector3 _placeAt;
    Template? _placedTile;
    /// <summary>The picture's cells, row by row, reused from spawn to spawn and cleared after each.</summary>
    Tile?[] _cells = [];

    /// <summary>Makes the tiles of `sprite` inside `shape` and registers them as one new block with the spawner.</summary>
    public void ReadSprite(Picture sprite, Vector3 position, Shape shape)
    {
        _tileTemplate = Resources.LoadTemplate(ResourcePaths.TILE);
        if (_tileTemplate == null)
        {
            Log.Error($"No template at {ResourcePaths.TILE}: picture {sprite.Name} is skipped");
            return;
        }
        _placedTile ??= BuildPlacedTile;

        int width = sprite.Width, height = sprite.Height;
        int halfWidth = width / 2, halfHeight = height / 2;
        if (_cells.Length < width * height) _cells = new Tile?[width * height];
        else Array.Clear(_cells, 0, width * height);
        var block = new Block();
        block.tiles.Capacity = OpaquePixels(sprite);
        for (int i = 0; i < height; i++)
        {
            float y = position.Y + halfHeight * TILE_SPACING - i * TILE_SPACING;
            for (int j = 0; j < width; j++)
            {
                var pixel = sprite.GetPixel(j, height - 1 - i);
                if (pixel.A == 0) continue;
                _placeUnder = shape.Transform;
                _placeAt = new Vector3(position.X - halfWidth * TILE_SPACING + j * TILE_SPACING, y, 0f);
                var tileObject = SceneObject.Instantiate(_placedTile, shape.Transform);
                var tile = tileObject.GetComponent<Tile>()!;
                shape.AddTile(tile);
                block.tiles.Add(tileObject);
                tile.block = block;
                tile.shape = shape;
                _cells[i * width + j] = tile;
                tileObject.SetActive(true);
                tile.SetColor(new Color(pixel.R, pixel.G, pixel.B, 1f));
            }
        }
        _placeUnder = null;
        SpawnShape.Instance.blocks.Add(block);
        SpawnShape.Instance.curBlockNum++;
        AddTileRef(height, width);
        // The cells must not keep this picture's tiles alive once they are gone.
        Array.Clear(_cells, 0, width * height);
    }

    static int OpaquePixels(Picture sprite)
    {
        int count = 0;
        for (int y = 0; y < sprite.Height; y++)
            for (int x = 0; x < sprite.Width; x++)
                if (sprite.GetPixel(x, y).A != 0) count++;
        return count;
    }

    /// <summary>Links every tile of the cells to the tiles in the eight cells around it; row 0 is the picture's top row.</summary>
    void AddTileRef(int rows, int cols)
    {
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                var tile = _cells[i * cols + j];
                if (tile == null) continue;
                tile.topLeft = At(i - 1, j - 1, rows, cols);
                tile.top = At(i - 1, j, rows, cols);
                tile.topRight = At(i - 1, j + 1, rows, cols);
                tile.left = At(i, j - 1, rows, cols);
                tile.right = At(i, j + 1, rows, cols);
                tile.bottomLeft = At(i + 1, j - 1, rows, cols);
                tile.bottom = At(i + 1, j, rows, cols);
                tile.bottomRight = At(i + 1, j + 1, rows, cols);
            }
    }

    public bool IsIndexValid(int x, int y, int row, int col) => x >= 0 && x < row && y >= 0 && y < col;

    Tile? At(int i, int j, int rows, int cols) => IsIndexValid(i, j, rows, cols) ? _cells[i * cols + j] : null;

    /// <summary>Builds the tile already in its place under the shape, so its collider joins the shape's body once, at the right spot and size.</summary>
    SceneObject BuildPlacedTile()
    {
        var tile = _tileTemplate!();
        tile.Transform.SetParent(_placeUnder, keepWorld: false);
        tile.Transform.LocalPosition = _placeAt;
        tile.Transform.LocalScale = new Vector3(TILE_SPACING);
        return tile;
    }
}
