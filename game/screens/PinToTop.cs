using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Keeps a canvas node a fixed distance below the window's top edge, so the top card stays at the top of tall windows.</summary>
public sealed class PinToTop : Component
{
    /// <summary>Canvas units from the top edge to the node's centre.</summary>
    public float belowTop;

    protected override void OnFrame()
    {
        if (Camera.Main is not { } camera) return;
        var p = Transform.LocalPosition;
        float y = Canvas.VisibleUnits(camera).Y / 2f - belowTop;
        if (p.Y != y) Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
