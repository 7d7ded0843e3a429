namespace Gearfall.Platform;

/// <summary>Draws its object as one solid cube (a tile): edge = Size times the object's world scale.</summary>
public sealed class CubeRenderer : Component, IDrawable
{
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 1f;

    public void Draw(DrawList list)
    {
        var t = Transform;
        list.Cubes.Add(new CubeDraw { Position = t.Position, Size = Size * t.LossyScale.X, RotationZ = t.RotationZ, Color = Color });
    }
}
