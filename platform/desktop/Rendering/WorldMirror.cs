using System.Numerics;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>Our world is left-handed (+x on the right of the screen); raylib's camera shows +x on the left.
/// Every world vertex and the camera go through here, which mirrors x.</summary>
static class WorldMirror
{
    public static Vector3 ToRaylib(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static Vector3 ToRaylib(float x, float y, float z) => new(-x, y, z);

    public static Camera3D CameraFor(Gearfall.Platform.Camera camera)
    {
        var position = ToRaylib(camera.Transform.Position);
        return new Camera3D(position, position + Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
    }
}

/// <summary>Corners of a square or rectangle in the plane of the field, turned about z.</summary>
static class QuadCorners
{
    /// <summary>How far a square's corners reach from its centre, in half sides, however it is turned.</summary>
    public const float HalfDiagonal = 1.4142136f;

    /// <summary>World corners in the order bottom-left, bottom-right, top-right, top-left (before turning).</summary>
    public static void Fill(Vector2 centre, Vector2 halfSize, float degrees, Span<Vector2> corners)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        Vector2 right = new Vector2(cos, sin) * halfSize.X;
        Vector2 up = new Vector2(-sin, cos) * halfSize.Y;
        corners[0] = centre - right - up;
        corners[1] = centre + right - up;
        corners[2] = centre + right + up;
        corners[3] = centre - right + up;
    }
}
