using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>One opaque pixel made solid: part of a shape until its hit points run out, then a loose body of its own.</summary>
public sealed class Tile : Component
{
    public const string TAG = "Tile";
    public const float ATTACHED_RADIUS = 0.5f;
    public const float DETACHED_RADIUS = 0.4f;
    public const int DETACHED = -1;
    const float HIT_DARKENING = 0.7f;
    const float PICTURE_SHADE = 0.5f;
    const float DETACHED_SHADE = 0.8f;
    /// <summary>A loose tile weighs about what a few of a shape's tiles do, so a heap of them rests on a shape instead of crushing it.</summary>
    public const float LOOSE_MASS = 0.01f;
    /// <summary>Loose tiles slide off slopes and out of corners, and hardly bounce, so they always run on to a gear.</summary>
    public const float LOOSE_FRICTION = 0.02f;
    public const float LOOSE_RESTITUTION = 0.05f;
    /// <summary>Loose tiles pass behind the shapes (they do not meet them), so they are drawn a little further back.</summary>
    static readonly Vector3 LooseDrawnOffset = new(0f, 0f, 0.6f);
    /// <summary>The push on loose tiles, as an acceleration (the force it takes on a tile of unit mass).</summary>
    static readonly Vector3 FallForce = new(-1f, -5f, 0f);
    static readonly Vector3 DetachVelocity = new(-2f, -5f, 0f);

    public Transform realTile = null!;
    public float hp;
    public Shape? shape;
    public Block? block;
    public int state;
    public SphereCollider colli = null!;
    public Tile? topLeft, top, topRight, left, right, bottomLeft, bottom, bottomRight;
    public Rigidbody? rb;
    public bool hasDetach;
    public CubeRenderer renderer = null!;
    public Color color;
    public Color darkerColor;

    protected override void OnCreate() => hp = 1f;

    protected override void OnFrame()
    {
        var game = GameManager.Instance;
        if (game == null) return;
        if (game.state == GameState.FINISHED) Detach();
        if (!hasDetach || rb == null || !rb.Exists) return;
        if (game.state == GameState.PLAYING) rb.AddForce(FallForce * rb.Mass);
    }

    protected override void OnDestroyed() => block?.tiles.Remove(Owner);

    public void SetColor(Color pixel)
    {
        color = new Color(pixel.R * PICTURE_SHADE, pixel.G * PICTURE_SHADE, pixel.B * PICTURE_SHADE, pixel.A);
        renderer.Color = color;
        darkerColor = new Color(color.R * DETACHED_SHADE, color.G * DETACHED_SHADE, color.B * DETACHED_SHADE, color.A);
    }

    /// <summary>The one way to damage a tile: every hit darkens it, and it detaches when its hit points run out.</summary>
    public void DamageReceived(float damage)
    {
        hp -= damage;
        color = new Color(color.R * HIT_DARKENING, color.G * HIT_DARKENING, color.B * HIT_DARKENING, color.A);
        renderer.Color = color;
        if (hp <= 0) Detach();
    }

    /// <summary>Loose from its shape, on its own body, falling. Every step is one that cannot fail (a missing level
    /// leaves the tile where it is), so a tile never ends half detached.</summary>
    public void Detach()
    {
        if (hasDetach) return;
        try
        {
            colli.Radius = DETACHED_RADIUS;
            colli.Friction = LOOSE_FRICTION;
            colli.Restitution = LOOSE_RESTITUTION;
            state = DETACHED;
            hasDetach = true;
            Owner.Layer = FieldLayers.DETACHED_TILE;
            realTile.Owner.Layer = FieldLayers.DETACHED_TILE;
            if (shape != null)
            {
                shape.hasDetach = true;
                shape.tiles.Remove(this);
            }
            if (GameManager.Instance is { } game && game.Exists && game.currentLevelScript?.body is { } body && body.Owner.Exists)
                Transform.SetParent(body, keepWorld: true);
            renderer.Color = darkerColor;
            realTile.LocalPosition = LooseDrawnOffset;
            rb = Owner.AddComponent<Rigidbody>();
            rb.Mass = LOOSE_MASS;
            rb.ContinuousCollision = true;
            // Loose tiles heap by the thousand: a grain's solver is made for that (and never lets one pass a thin wall).
            rb.IsGrain = true;
            rb.Velocity = DetachVelocity;
            FieldEvents.Current.RaiseLoosened(this);
        }
        catch (Exception e)
        {
            // Errors here are dropped without a word; the steps already done stay done.
            Dropped.Note("Tile.Detach", e);
        }
    }

    /// <summary>False only when all eight neighbours are loose tiles still in play.</summary>
    public bool CheckRef() =>
        !(CheckIfRefEqualToNegativeOne(topLeft) && CheckIfRefEqualToNegativeOne(top) && CheckIfRefEqualToNegativeOne(topRight)
          && CheckIfRefEqualToNegativeOne(left) && CheckIfRefEqualToNegativeOne(right)
          && CheckIfRefEqualToNegativeOne(bottomLeft) && CheckIfRefEqualToNegativeOne(bottom) && CheckIfRefEqualToNegativeOne(bottomRight));

    public bool CheckIfRefEqualToNegativeOne(Tile? tile) =>
        tile != null && tile.Exists && tile.state == DETACHED && tile.Owner.ActiveInHierarchy && !IsParked(tile);

    public bool CheckIfTileCanTakeDamage(Tile? tile) => tile != null && tile.Exists && !tile.hasDetach && tile.state != DETACHED;

    /// <summary>Back to a fresh, attached, unlinked tile.</summary>
    public void ClearOldData()
    {
        hp = 1f;
        shape = null;
        if (block != null)
        {
            block.tiles.Remove(Owner);
            block = null;
        }
        state = 0;
        colli.Radius = ATTACHED_RADIUS;
        colli.Friction = Collider.DefaultFriction;
        colli.Restitution = 0f;
        colli.Enabled = true;
        RemoveAllRef();
        if (rb != null)
        {
            try { SceneObject.Destroy(rb); }
            catch (Exception) { Log.Error("Error when destroy rigidbody of Detached Tile"); }
            rb = null;
        }
        hasDetach = false;
        Transform.Rotation = Quaternion.Identity;
        realTile.LocalScale = Vector3.One;
        realTile.LocalPosition = Vector3.Zero;
        Owner.Layer = FieldLayers.TILE;
        realTile.Owner.Layer = FieldLayers.TILE;
    }

    /// <summary>Clears the tile and parks it, inactive, under the tile pool.</summary>
    public void Disable()
    {
        ClearOldData();
        Transform.SetParent(TilePool.Instance.Transform, keepWorld: true);
        Owner.SetActive(false);
    }

    /// <summary>Passes what is left of the damage after this tile's hit points to the neighbours beside and above it.</summary>
    public void SendDamageAround(float damage)
    {
        float rest = damage - hp;
        SendDamageTo(topLeft, rest);
        SendDamageTo(top, rest);
        SendDamageTo(topRight, rest);
        SendDamageTo(left, rest);
        SendDamageTo(right, rest);
        SendDamageTo(bottomLeft, rest);
        SendDamageTo(bottomRight, rest);
    }

    void SendDamageTo(Tile? neighbour, float damage)
    {
        if (CheckIfTileCanTakeDamage(neighbour)) neighbour!.DamageReceived(damage);
    }

    /// <summary>Darkens (factor below 0) or lightens towards white (factor 0 to 1); alpha unchanged.</summary>
    public static Color ChangeColorBrightness(Color color, float factor)
    {
        if (factor < 0)
        {
            float keep = 1f + factor;
            return new Color(color.R * keep, color.G * keep, color.B * keep, color.A);
        }
        return new Color(color.R + (1f - color.R) * factor, color.G + (1f - color.G) * factor, color.B + (1f - color.B) * factor, color.A);
    }

    public void RemoveRef(Tile tile)
    {
        if (topLeft == tile) topLeft = null;
        if (top == tile) top = null;
        if (topRight == tile) topRight = null;
        if (left == tile) left = null;
        if (right == tile) right = null;
        if (bottomLeft == tile) bottomLeft = null;
        if (bottom == tile) bottom = null;
        if (bottomRight == tile) bottomRight = null;
    }

    public void RemoveAllRef() => topLeft = top = topRight = left = right = bottomLeft = bottom = bottomRight = null;

    static bool IsParked(Tile tile) =>
        TilePool.Instance is { } pool && pool.Exists && Hierarchy.IsUnder(tile.Transform, pool.Transform);
}
