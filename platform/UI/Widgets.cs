#pragma warning disable CS0067 // outline: the UI owner removes this when the events are raised
using System.Numerics;

namespace Gearfall.Platform;

/// <summary>The root of a UI tree: fits itself to the camera's view of the plane z = 0 each frame, so one canvas unit is one pixel
/// of a 1080 x 1920 reference screen scaled to the window; draws its widgets in tree order.</summary>
public sealed class Canvas : Component, IDrawable
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public void Draw(DrawList list) => throw new NotImplementedException();

    /// <summary>The widget on top under a screen point that takes pointer input, or null.</summary>
    public Widget? HitTest(Vector2 screen) => throw new NotImplementedException();
}

/// <summary>A rectangle of the UI, centred on its object's world position, sized in canvas units times its world scale.</summary>
public abstract class Widget : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether it takes pointer input (and blocks what lies under it).</summary>
    public bool TakesInput { get; set; }

    /// <summary>Screen rectangle in pixels, origin bottom-left: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) ScreenRect => throw new NotImplementedException();

    /// <summary>Rectangle hit test in screen pixels (origin bottom-left).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => throw new NotImplementedException();
}

/// <summary>A plain rectangle: backgrounds, bars, dialog bodies.</summary>
public sealed class Box : Widget
{
    public float CornerRadius { get; set; }
}

public sealed class Image : Widget
{
    public Picture? Picture { get; set; }
    /// <summary>Horizontal fill, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;
}

public sealed class Label : Widget
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public TextAlign Align { get; set; } = TextAlign.Center;
}

public sealed class Button : Widget
{
    public bool Interactable { get; set; } = true;
    /// <summary>Raised when a press that began on the button is released on it.</summary>
    public event Action? Clicked;
    /// <summary>Presses the button as a pointer would (tools and tests).</summary>
    public void Click() => throw new NotImplementedException();
}

/// <summary>A bar with a fill that follows its value.</summary>
public sealed class Slider : Widget
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public float Value { get; set; }
    public Color FillColor { get; set; } = new(0.3f, 0.8f, 0.3f);
    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.25f);
}

public sealed class Dropdown : Widget
{
    public List<string> Options { get; } = new();
    public int Value { get; set; }
    public bool IsOpen { get; }
    public event Action<int>? ValueChanged;
}

/// <summary>Alpha for a widget and everything under it.</summary>
public sealed class UiGroup : Component, IFadable
{
    public float Alpha { get; set; } = 1f;
    public bool Alive => Exists;
}
