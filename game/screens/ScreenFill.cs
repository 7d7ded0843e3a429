using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Sizes its widget to the whole window every frame (a dialog's dim, the loading screen), whatever the window's shape.</summary>
public sealed class ScreenFill : Component
{
    protected override void OnFrame()
    {
        if (Camera.Main is not { } camera || Owner.GetComponent<Widget>() is not { } widget) return;
        var size = Canvas.VisibleUnits(camera);
        if (widget.Size != size) widget.Size = size;
    }
}
