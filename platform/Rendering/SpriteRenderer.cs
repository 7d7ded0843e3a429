using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Draws a picture in the world, centred on its object; Size in world units times the world scale.</summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Picture? Picture { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Tint { get; set; } = Color.White;

    public void Draw(DrawList list)
    {
        if (Picture == null) return;
        var t = Transform;
        var scale = t.LossyScale;
        list.Sprites.Add(new SpriteDraw { Picture = Picture, Position = t.Position, Size = Size * new Vector2(scale.X, scale.Y), RotationZ = t.RotationZ, Tint = Tint });
    }
}
