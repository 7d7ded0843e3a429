using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The tile and shape templates of the field.</summary>
public static class FieldTemplates
{

    /// <summary>Tiles are laid out on this grid and scaled to it.</summary>
    public const float TILE_SCALE = 0.4f;
    /// <summary>A tile's own colour is half its pixel's; lit this strongly it shows close to the picture's colour.</summary>
    public const float TILE_LIGHT = 1.8f;

    /// <summary>Shapes feel the air a little so tumbling pictures settle instead of spinning for ever.</summary>
    const float SHAPE_LINEAR_DAMPING = 0.05f;
    const float SHAPE_ANGULAR_DAMPING = 0.5f;

    public static void Register()
    {
        Resources.Register(ResourcePaths.TILE, BuildTile);
        Resources.Register(ResourcePaths.SHAPE, BuildShape);
    }

    /// <summary>A tile: the collider on the root, the drawn cube on the child that weapons and the gear shrink.</summary>
    static SceneObject BuildTile()
    {
        var root = new SceneObject("Tile") { Tag = Tile.TAG, Layer = FieldLayers.TILE };
        root.Transform.LocalScale = new Vector3(TILE_SCALE);
        var visible = new SceneObject("RealTile", root.Transform) { Layer = FieldLayers.TILE };
        var tile = root.AddComponent<Tile>();
        tile.colli = root.AddComponent<SphereCollider>();
        tile.colli.Radius = Tile.ATTACHED_RADIUS;
        tile.renderer = visible.AddComponent<CubeRenderer>();
        tile.renderer.Light = TILE_LIGHT;
        tile.realTile = visible.Transform;
        return root;
    }

    static SceneObject BuildShape()
    {
        var root = new SceneObject("Shape") { Layer = FieldLayers.TILE };
        var shape = root.AddComponent<Shape>();
        shape.rb = root.AddComponent<Rigidbody>();
        shape.rb.Mass = 1f;
        shape.rb.LinearDamping = SHAPE_LINEAR_DAMPING;
        shape.rb.AngularDamping = SHAPE_ANGULAR_DAMPING;
        shape.rb.ContinuousCollision = true;
        return root;
    }
}
