using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A tap's dent in the shape it hits: the drawn tiles near the tap sink away from it and spring back, quickly.
/// Only the drawn cubes move; the tiles and their colliders stay where the physics has them.</summary>
public sealed class ShapeSquash : Component
{
    const float SECONDS = 0.2f;
    /// <summary>How far the tiles right at the tap sink, in world units.</summary>
    const float DEPTH = 0.16f;
    const float REACH = 1.8f;
    /// <summary>Share of the time spent sinking; the rest springs back.</summary>
    const float SINK = 0.3f;

    Shape _shape = null!;
    Vector3 _at;
    float _age;

    public static void Hit(Shape shape, Vector3 at)
    {
        var squash = shape.Owner.GetComponent<ShapeSquash>() ?? shape.Owner.AddComponent<ShapeSquash>();
        squash._shape = shape;
        squash._at = at;
        squash._age = 0f;
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / SECONDS, 0f, 1f);
        // Quick sink, then an eased return with a little overshoot.
        float k = t < SINK ? t / SINK : Spring((t - SINK) / (1f - SINK));
        foreach (var tile in _shape.tiles)
        {
            if (tile == null || !tile.Exists || tile.hasDetach) continue;
            var away = tile.Transform.Position - _at;
            float distance = new Vector2(away.X, away.Y).Length();
            if (distance >= REACH) continue;
            var push = distance > 1e-4f ? away / distance * (DEPTH * k * (1f - distance / REACH)) : Vector3.Zero;
            tile.realTile.Position = tile.Transform.Position + new Vector3(push.X, push.Y, 0f);
        }
        if (t >= 1f) End();
    }

    static float Spring(float u) => (1f - u) * (1f - u) - 0.15f * MathF.Sin(u * MathF.PI);

    void End()
    {
        foreach (var tile in _shape.tiles)
            if (tile != null && tile.Exists && !tile.hasDetach) tile.realTile.LocalPosition = Vector3.Zero;
        SceneObject.Destroy(this);
    }
}
