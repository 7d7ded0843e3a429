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

/// <summary>Everything one frame shows: filled by the runtime's render phase, drawn by the desktop host, read by tests.
/// A headless runtime defers the filling until the list is first read, and fills it every frame from then on.</summary>
public sealed class DrawList
{
    readonly Action<DrawList>? _fill;
    bool _deferred;

    public DrawList() { }

    internal DrawList(Action<DrawList> fill) => _fill = fill;

    public Color Background = new(0.80f, 0.90f, 0.97f);
    public List<CubeDraw> Cubes { get { Fresh(); return _cubes; } }
    public List<SpriteDraw> Sprites { get { Fresh(); return _sprites; } }
    public List<LineDraw> Lines { get { Fresh(); return _lines; } }
    public List<Vector3> LinePoints { get { Fresh(); return _linePoints; } }
    public List<ParticleDraw> Particles { get { Fresh(); return _particles; } }
    public List<UiDraw> Ui { get { Fresh(); return _ui; } }
    /// <summary>Drawn over the UI: what covers the whole game (ads).</summary>
    public List<UiDraw> Overlay { get { Fresh(); return _overlay; } }

    readonly List<CubeDraw> _cubes = new();
    readonly List<SpriteDraw> _sprites = new();
    readonly List<LineDraw> _lines = new();
    readonly List<Vector3> _linePoints = new();
    readonly List<ParticleDraw> _particles = new();
    readonly List<UiDraw> _ui = new();
    readonly List<UiDraw> _overlay = new();

    /// <summary>True once a deferred list was read: its reader wants every frame's.</summary>
    internal bool Read { get; private set; }

    /// <summary>This frame's list is filled when something reads it.</summary>
    internal void Defer() => _deferred = _fill != null;

    /// <summary>Filled now (the render phase, or the first read after a deferred one).</summary>
    internal void Fill()
    {
        _deferred = false;
        _fill!(this);
    }

    void Fresh()
    {
        if (!_deferred) return;
        Read = true;
        Fill();
    }

    public void Clear()
    {
        _cubes.Clear();
        _sprites.Clear();
        _lines.Clear();
        _linePoints.Clear();
        _particles.Clear();
        _ui.Clear();
        _overlay.Clear();
    }

    public void AddLine(ReadOnlySpan<Vector3> points, float width, Color color, float phase)
    {
        int start = _linePoints.Count;
        foreach (var p in points) _linePoints.Add(p);
        _lines.Add(new LineDraw { Start = start, Count = points.Length, Width = width, Color = color, Phase = phase });
    }
}
