using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A quiet wallpaper of large soft-edged squares behind everything outside the field, so the bands a wide or tall
/// window shows beside and below the field are not flat colour; the field itself keeps its plain sky.</summary>
public static class Backdrop
{
    const float STEP = 4.5f;
    const float SIZE = 4.2f;
    /// <summary>Just behind the walls' back faces, so the squares line up with the field nearly as drawn.</summary>
    const float DEPTH = 1f;
    const float HALF_EXTENT_X = 58f;
    const float HALF_EXTENT_Y = 40f;
    /// <summary>The field's own column, left plain: out to the side walls' outer faces, above the floor.</summary>
    const float FIELD_HALF_WIDTH = 8.9f;
    const float FIELD_BOTTOM = -15.7f;
    const int PICTURE_SIDE = 64;

    static readonly Color Light = new(0.86f, 0.93f, 0.98f, 0.9f);
    static readonly Color Dark = new(0.72f, 0.84f, 0.93f, 0.9f);

    public static SceneObject Build()
    {
        var root = new SceneObject("Backdrop");
        var picture = SoftSquare();
        int row = 0;
        for (float y = -HALF_EXTENT_Y; y <= HALF_EXTENT_Y; y += STEP, row++)
        {
            int column = 0;
            for (float x = -HALF_EXTENT_X; x <= HALF_EXTENT_X; x += STEP, column++)
            {
                bool overField = MathF.Abs(x) - SIZE / 2 < FIELD_HALF_WIDTH && y + SIZE / 2 > FIELD_BOTTOM;
                if (overField) continue;
                var square = new SceneObject("Square", root.Transform);
                square.Transform.Position = new Vector3(x, y, DEPTH);
                var look = square.AddComponent<SpriteRenderer>();
                look.Picture = picture;
                look.Size = new Vector2(SIZE);
                look.Tint = (row + column) % 2 == 0 ? Light : Dark;
            }
        }
        return root;
    }

    /// <summary>A white rounded square whose edge fades out over a few pixels.</summary>
    static Picture SoftSquare()
    {
        const float corner = 14f, fade = 5f;
        var rgba = new byte[PICTURE_SIDE * PICTURE_SIDE * 4];
        float half = PICTURE_SIDE / 2f;
        for (int y = 0; y < PICTURE_SIDE; y++)
            for (int x = 0; x < PICTURE_SIDE; x++)
            {
                // Distance outside a rounded square inset by the corner radius, as a rounded-box field.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - corner), 0f);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - corner), 0f);
                float inside = corner - MathF.Sqrt(qx * qx + qy * qy);
                float alpha = Math.Clamp(inside / fade, 0f, 1f);
                int i = (y * PICTURE_SIDE + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(alpha * 255);
            }
        return new Picture("Backdrop square", PICTURE_SIDE, PICTURE_SIDE, rgba);
    }
}
