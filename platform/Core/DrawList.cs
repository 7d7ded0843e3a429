using System.Numerics;

namespace Gearfall.Platform;

/// <summary>A solid cube seen from the camera: one tile.</summary>
public struct CubeDraw
{
    public Vector3 Position;
    public float Size;
    public float RotationZ;
    public Color Color;
}

/// <summary>A flat picture in the world, centred on its position.</summary>
public struct SpriteDraw
{
    public Picture Picture;
    public Vector3 Position;
    public Vector2 Size;
    public float RotationZ;
    public Color Tint;
}

/// <summary>A polyline in the world: points [Start, Start + Count) of the list's point buffer.</summary>
public struct LineDraw
{
    public int Start;
    public int Count;
    public float Width;
    public Color Color;
    /// <summary>Animates the line's look (a beam's flicker or a bolt's crackle), any value.</summary>
    public float Phase;
}

/// <summary>One particle: a small camera-facing square.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

public enum UiKind { Rect, Image, Text }

public enum TextAlign { Left, Center, Right }

/// <summary>A UI element in screen pixels, origin at the bottom-left; drawn in list order over the world.</summary>
public struct UiDraw
{
    public UiKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    public Picture? Picture;
    /// <summary>Horizontal fill of an image, 0..1 (1 for whole).</summary>
    public float Fill;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    /// <summary>Corner radius in pixels for rectangles.</summary>
    public float Corner;
}

/// <summary>Everything one frame shows: filled by the runtime's render phase, drawn by the desktop host, read by tests.</summary>
public sealed class DrawList
{
    public Color Background = new(0.80f, 0.90f, 0.97f);
    public readonly List<CubeDraw> Cubes = new();
    public readonly List<SpriteDraw> Sprites = new();
    public readonly List<LineDraw> Lines = new();
    public readonly List<Vector3> LinePoints = new();
    public readonly List<ParticleDraw> Particles = new();
    public readonly List<UiDraw> Ui = new();
    /// <summary>Drawn over the UI: what covers the whole game (ads).</summary>
    public readonly List<UiDraw> Overlay = new();

    public void Clear()
    {
        Cubes.Clear();
        Sprites.Clear();
        Lines.Clear();
        LinePoints.Clear();
        Particles.Clear();
        Ui.Clear();
        Overlay.Clear();
    }

    public void AddLine(ReadOnlySpan<Vector3> points, float width, Color color, float phase)
    {
        int start = LinePoints.Count;
        foreach (var p in points) LinePoints.Add(p);
        Lines.Add(new LineDraw { Start = start, Count = points.Length, Width = width, Color = color, Phase = phase });
    }
}
