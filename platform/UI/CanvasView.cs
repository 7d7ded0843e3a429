using System.Numerics;

namespace Gearfall.Platform;

/// <summary>A rectangle in screen pixels, origin bottom-left.</summary>
readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => Width > 0 && Height > 0 && p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Where a widget shows: its screen rectangle, how many pixels one of its canvas units spans along x and y, and
/// the height of the screen it shows on.</summary>
readonly record struct Placement(UiRect Rect, float UnitX, float UnitY, float ScreenHeight)
{
    /// <summary>Pixels for a length that should not stretch (corners).</summary>
    public float Uniform(float canvasUnits) => canvasUnits * Math.Min(UnitX, UnitY);
}

/// <summary>A fitted canvas as seen by one camera this frame.</summary>
readonly struct CanvasView(Camera camera, float pixelsPerUnit, Vector3 canvasScale)
{
    /// <summary>Centred on the projected world position; sized by the widget's world scale relative to the canvas's,
    /// so scale tweens on a dialog body grow it on screen.</summary>
    public Placement Place(Widget widget)
    {
        var t = widget.Transform;
        var centre = camera.WorldToScreenPoint(t.Position);
        var scale = t.LossyScale;
        float unitX = pixelsPerUnit * MathF.Abs(scale.X / canvasScale.X);
        float unitY = pixelsPerUnit * MathF.Abs(scale.Y / canvasScale.Y);
        float width = widget.Size.X * unitX, height = widget.Size.Y * unitY;
        return new Placement(new UiRect(centre.X - width / 2f, centre.Y - height / 2f, width, height), unitX, unitY, camera.ScreenHeight);
    }
}
