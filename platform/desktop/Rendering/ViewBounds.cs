using System.Numerics;

namespace Gearfall.Desktop.Rendering;

/// <summary>What the camera sees, for leaving out flat things that lie wholly beside the view: a software rasteriser
/// pays for every vertex it is handed, seen or not.</summary>
readonly struct ViewBounds
{
    // A pixel or so of slack at the edges, for rounding in the projection.
    const float Slack = 1.01f;

    readonly Vector3 _eye;
    readonly float _tanHalfX, _tanHalfY;

    public ViewBounds(Gearfall.Platform.Camera camera, float screenWidth, float screenHeight)
    {
        _eye = camera.Transform.Position;
        _tanHalfY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * Slack;
        _tanHalfX = _tanHalfY * screenWidth / Math.Max(1f, screenHeight);
    }

    /// <summary>False only for a flat shape facing the camera, within `radius` of `centre`, that lies wholly beside the
    /// view; anything at or behind the camera is left to the driver.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        float depth = centre.Z - _eye.Z;
        if (!(depth > 0f)) return true;
        return MathF.Abs(centre.X - _eye.X) - radius < depth * _tanHalfX
            && MathF.Abs(centre.Y - _eye.Y) - radius < depth * _tanHalfY;
    }
}
