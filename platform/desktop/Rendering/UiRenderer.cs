/*
 * Paints the items in list order, so later ones cover earlier ones where they overlap. Draw
 * converts each item's box to raylib's top-left origin and passes it to the method for its kind.
 * The flat shader is state shared by these methods: rectangles switch it on, images and text leave
 * it before drawing, and Draw leaves it once more at the end.
 */
using System.Numerics;
using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>Draws the UI list in screen pixels over the world. Our UI counts y from the bottom, raylib from the top.</summary>
sealed class UiRenderer(TextureCache textures, FontCache fonts, FlatShader flat)
{
    const int CornerSegments = 8;
    const float LetterSpacing = 0.02f;

    public void Draw(List<UiDraw> items, int screenHeight)
    {
        foreach (var item in items)
        {
            // Written as a negated test so that NaN sizes are skipped too; zero sizes pass.
            if (!(item.Width >= 0 && item.Height >= 0)) continue;
            // On a screen 720 high, an item with Y 20 and height 50 gets its top at 650.
            var box = new Rectangle(item.X, screenHeight - item.Y - item.Height, item.Width, item.Height);
            switch (item.Kind)
            {
                case UiKind.Rect: DrawRect(box, item.Corner, item.Color.ToRaylib()); break;
                case UiKind.Image: DrawImage(box, item); break;
                case UiKind.Text: DrawText(box, item); break;
            }
        }
        flat.Leave();
    }

    void DrawRect(Rectangle box, float corner, Raylib_cs.Color color)
    {
        flat.Use(opaque: color.A == 255);
        float shorter = Math.Min(box.Width, box.Height);
        // Raylib takes roundness as a share of half the shorter side: corner 10 on a 100 x 40 box
        // gives 0.5. Testing the shorter side avoids dividing by zero.
        if (corner > 0 && shorter > 0)
            Raylib.DrawRectangleRounded(box, Math.Min(1f, 2f * corner / shorter), CornerSegments, color);
        else
            Raylib.DrawRectangleRec(box, color);
    }

    void DrawImage(Rectangle box, UiDraw item)
    {
        // Math.Clamp lets NaN through, hence the separate test.
        float fill = float.IsNaN(item.Fill) ? 0f : Math.Clamp(item.Fill, 0f, 1f);
        var shown = box with { Width = box.Width * fill };
        if (item.Picture == null)
        {
            // An image without a picture is a plain bar.
            DrawRect(shown, item.Corner, item.Color.ToRaylib());
            return;
        }
        flat.Leave();
        var texture = textures.For(item.Picture);
        // Cropped by the same share as the box, so a partial fill cuts the picture off instead of
        // squeezing it.
        var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
        Raylib.DrawTexturePro(texture, source, shown, Vector2.Zero, 0f, item.Color.ToRaylib());
    }

    void DrawText(Rectangle box, UiDraw item)
    {
        if (string.IsNullOrEmpty(item.Text) || !(item.FontSize > 0)) return;
        flat.Leave();
        var font = fonts.For(item.FontSize);
        float spacing = item.FontSize * LetterSpacing;
        var size = Raylib.MeasureTextEx(font, item.Text, item.FontSize, spacing);
        float x = item.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - size.X,
            _ => box.X + (box.Width - size.X) / 2f,
        };
        float y = box.Y + (box.Height - size.Y) / 2f;
        Raylib.DrawTextEx(font, item.Text, new Vector2(MathF.Round(x), MathF.Round(y)), item.FontSize, spacing, item.Color.ToRaylib());
    }
}
