using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Solid cubes that make up the looks of gears and weapons.</summary>
public static class CubeParts
{
    public static SceneObject At(Transform parent, string name, Vector3 local, float size, Color color, float degrees = 0f)
    {
        var cube = new SceneObject(name, parent);
        cube.Transform.LocalPosition = local;
        cube.Transform.LocalRotation = Angles.AboutZ(degrees);
        var look = cube.AddComponent<CubeRenderer>();
        look.Size = size;
        look.Color = color;
        return cube;
    }

    /// <summary>A cube at a distance from the parent's centre, in a direction, turned to face outwards.</summary>
    public static SceneObject Polar(Transform parent, string name, float degrees, float radius, float size, Color color)
    {
        float a = degrees * MathF.PI / 180f;
        return At(parent, name, new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0), size, color, degrees);
    }

    /// <summary>A ring of cubes, close enough to read as one rim.</summary>
    public static void Ring(Transform parent, string name, float radius, float size, Color color, float overlap = 0.9f)
    {
        int count = Math.Max(6, (int)MathF.Round(2 * MathF.PI * radius / (size * overlap)));
        for (int i = 0; i < count; i++) Polar(parent, name, 360f * i / count, radius, size, color);
    }

    /// <summary>A straight row of cubes from the parent's centre outwards along a direction.</summary>
    public static void Row(Transform parent, string name, float degrees, float from, float to, float size, Color color)
    {
        for (float r = from; r <= to + 1e-4f; r += size * 0.9f) Polar(parent, name, degrees, r, size, color);
    }
}
