using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Sends a canvas's presses and releases to the topmost widget under the pointer; the widget pressed keeps the release.</summary>
sealed class PointerRouter
{
    Widget? _pressed;

    public void Step(InputState input, Canvas canvas, in CanvasView view)
    {
        var pointer = input.PointerPosition;
        if (input.PrimaryDown)
        {
            _pressed = canvas.HitTest(pointer, view);
            _pressed?.PointerDown(pointer, view.Place(_pressed));
        }
        if (input.PrimaryUp && _pressed != null) Release(pointer, canvas, view);
    }

    void Release(Vector2 pointer, Canvas canvas, in CanvasView view)
    {
        var widget = _pressed!;
        // Cleared first: a click handler that throws must not leave a press hanging.
        _pressed = null;
        if (!widget.IsActiveAndEnabled || !widget.Exists) return;
        bool over = canvas.HitTest(pointer, view) == widget;
        widget.PointerUp(pointer, view.Place(widget), over);
        if (widget is Dropdown { IsOpen: true } dropdown) canvas.OpenList = dropdown;
    }
}
