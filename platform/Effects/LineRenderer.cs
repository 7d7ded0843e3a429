using System.Numerics;
using System.Runtime.InteropServices;

namespace Gearfall.Platform;

/// <summary>A polyline in world space: beams and bolts.</summary>
public sealed class LineRenderer : Component, IDrawable
{
    public List<Vector3> Points { get; } = new();
    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Speed of the animated look (flicker, crackle); 0 for still. Runs on game time, so it stops when the game is paused.</summary>
    public float AnimationSpeed { get; set; }

    public void Draw(DrawList list)
    {
        if (Points.Count < 2) return;
        list.AddLine(CollectionsMarshal.AsSpan(Points), Width, Color, Owner.Runtime.Time.Time * AnimationSpeed);
    }
}
