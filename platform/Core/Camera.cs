using System.Numerics;

namespace Gearfall.Platform;

/// <summary>A perspective camera on the z axis at negative z, looking along +z with +y up and +x to the right.</summary>
public sealed class Camera : Component
{
    /// <summary>The newest camera of the current runtime, while it exists.</summary>
    public static Camera? Main => Runtime.HasCurrent && Runtime.Current.MainCamera is { } c && c.Exists ? c : null;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float ScreenWidth { get; set; } = 540;
    public float ScreenHeight { get; set; } = 960;

    protected internal override void OnCreate() => Owner.Runtime.MainCamera = this;

    protected internal override void OnDestroyed()
    {
        if (Owner.Runtime.MainCamera == this) Owner.Runtime.MainCamera = null;
    }

    float TanHalf => MathF.Tan(FieldOfView * MathF.PI / 360f);
    float Aspect => ScreenWidth / ScreenHeight;

    /// <summary>The point at `screen.Z` along the view direction under pixel (x, y), origin bottom-left.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        return Transform.Position + dir * screen.Z;
    }

    /// <summary>Pixel (origin bottom-left) of a world point; Z is its depth along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rel = world - Transform.Position;
        float depth = rel.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float ndcX = rel.X / (depth * TanHalf * Aspect);
        float ndcY = rel.Y / (depth * TanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * ScreenWidth, (ndcY + 1f) * 0.5f * ScreenHeight, depth);
    }

    /// <summary>The point of the plane z = 0 under a pixel.</summary>
    public Vector3 ScreenToFieldPoint(Vector2 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        var origin = Transform.Position;
        return origin + dir * (-origin.Z / dir.Z);
    }

    /// <summary>World units per screen pixel on the plane z = 0.</summary>
    public float WorldUnitsPerPixelAtField => 2f * MathF.Abs(Transform.Position.Z) * TanHalf / ScreenHeight;

    Vector3 ViewDirection(float x, float y)
    {
        float ndcX = x / ScreenWidth * 2f - 1f;
        float ndcY = y / ScreenHeight * 2f - 1f;
        return new Vector3(ndcX * TanHalf * Aspect, ndcY * TanHalf, 1f);
    }
}
