using System.Numerics;

namespace Gearfall.Platform;

/// <summary>A rectangle of the UI, centred on its object's world position, sized in canvas units times its world scale
/// relative to its canvas. Only a canvas above it draws it and sends it the pointer.</summary>
public abstract class Widget : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether it takes pointer input (and blocks what lies under it).</summary>
    public bool TakesInput { get; set; }

    /// <summary>Screen rectangle in pixels, origin bottom-left: x, y, width, height; empty without a fitted canvas above.</summary>
    public (float X, float Y, float Width, float Height) ScreenRect
    {
        get
        {
            var r = CurrentRect();
            return (r.X, r.Y, r.Width, r.Height);
        }
    }

    /// <summary>Rectangle hit test in screen pixels (origin bottom-left).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => CurrentRect().Contains(screen);

    UiRect CurrentRect() =>
        GetComponentInParent<Canvas>() is { } canvas && canvas.TryFit(out var view) ? view.Place(this).Rect : default;

    internal abstract void Emit(DrawList list, in Placement at, float alpha);

    internal virtual void PointerDown(Vector2 screen, in Placement at) { }

    /// <summary>The release of a press that began on this widget; over is whether it ended on it (on top).</summary>
    internal virtual void PointerUp(Vector2 screen, in Placement at, bool over) { }
}

/// <summary>A plain rectangle: backgrounds, bars, dialog bodies.</summary>
public sealed class Box : Widget
{
    public float CornerRadius { get; set; }

    internal override void Emit(DrawList list, in Placement at, float alpha) =>
        UiDraws.Rect(list, at.Rect, Color, alpha, at.Uniform(CornerRadius));
}

/// <summary>A picture tinted by Color, shown from the left up to FillAmount; without a picture, a plain bar.</summary>
public sealed class Image : Widget
{
    float _fill = 1f;

    public Picture? Picture { get; set; }

    /// <summary>Horizontal fill, 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set
        {
            if (float.IsNaN(value)) { Log.Error($"Image {Name}: fill amount NaN, kept at {_fill}"); return; }
            _fill = Math.Clamp(value, 0f, 1f);
        }
    }

    internal override void Emit(DrawList list, in Placement at, float alpha)
    {
        if (Picture != null) UiDraws.Picture(list, at.Rect, Picture, _fill, Color, alpha);
        else if (_fill > 0f) UiDraws.Rect(list, at.Rect with { Width = at.Rect.Width * _fill }, Color, alpha);
    }
}

public sealed class Label : Widget
{
    /// <summary>Average glyph width as a share of the font size: there are no font metrics without a window.</summary>
    public const float AverageGlyphWidth = 0.55f;

    public string Text { get; set; } = "";
    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Estimated width of the text in canvas units, for layout.</summary>
    public float TextWidth => Text.Length * AverageGlyphWidth * FontSize;

    internal override void Emit(DrawList list, in Placement at, float alpha) =>
        UiDraws.Text(list, at.Rect, Text ?? "", FontSize * at.UnitY, Align, Color, alpha);
}

/// <summary>A bar with a fill that follows its value; draws BackgroundColor and FillColor (Color is not used).</summary>
public sealed class Slider : Widget
{
    float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>Read back between MinValue and MaxValue, whatever order the three were set in.</summary>
    public float Value
    {
        get => MaxValue > MinValue ? Math.Clamp(_value, MinValue, MaxValue) : MinValue;
        set
        {
            if (float.IsNaN(value)) { Log.Error($"Slider {Name}: value NaN, kept at {_value}"); return; }
            _value = value;
        }
    }

    /// <summary>The value's place between the bounds, 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;

    public Color FillColor { get; set; } = new(0.3f, 0.8f, 0.3f);
    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    internal override void Emit(DrawList list, in Placement at, float alpha)
    {
        UiDraws.Rect(list, at.Rect, BackgroundColor, alpha);
        float fill = Normalized;
        if (fill > 0f) UiDraws.Rect(list, at.Rect with { Width = at.Rect.Width * fill }, FillColor, alpha);
    }
}

/// <summary>Alpha for a widget and everything under it; groups multiply down the tree. Pointer input is not affected.</summary>
public sealed class UiGroup : Component, IFadable
{
    public float Alpha { get; set; } = 1f;
    public bool Alive => Exists;
}
