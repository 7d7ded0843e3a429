namespace Gearfall.Platform;

/// <summary>Draws its object as one solid cube (a tile): edge = Size times the object's world scale.</summary>
public sealed class CubeRenderer : Component, IDrawable
{
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 1f;

    /// <summary>How strongly the cube is lit: the colour seen is Color times this (clamped), so a dim material can still
    /// show bright.</summary>
    public float Light { get; set; } = 1f;

    public void Draw(DrawList list)
    {
        var t = Transform;
        var shown = Light == 1f ? Color : Color.Scaled(Light);
        list.Cubes.Add(new CubeDraw { Position = t.Position, Size = Size * t.LossyScale.X, RotationZ = t.RotationZ, Color = shown });
    }
}
