using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The spinning gear of the field: it breaks the tiles that run into it, and each broken tile counts once and pays one coin.</summary>
public sealed class Gear : Component
{
    const float SHRINK_SECONDS = 0.3f;

    public float rotateDir = 1f;
    public Vector3 _rotateAxis = new(0, 1, 0);
    public SpawnCoin? spawnCoin;

    protected override void OnFirstFrame() => spawnCoin = SpawnCoin.Instance;

    protected override void OnFrame()
    {
        float degrees = rotateDir * GameManager.Instance.disintegratorRotateSpeed * Time.DeltaTime;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(_rotateAxis), degrees * MathF.PI / 180f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        try
        {
            var other = collision.Other;
            if (other.Tag == Tile.TAG && other.ActiveInHierarchy)
            {
                var tile = other.GetComponent<Tile>()!;
                if (IsParked(tile)) return;
                Hit(tile);
                return;
            }
        }
        catch (Exception)
        {
            Log.Error("Error when damage tile by gear");
        }
        WalkContacts(collision);
    }

    void WalkContacts(Collision collision)
    {
        try
        {
            var contacts = collision.Contacts;
            for (int i = 0; i < contacts.Count; i++)
            {
                var obj = contacts[i].OtherCollider.Owner;
                if (!obj.ActiveInHierarchy) return;
                var tile = obj.GetComponent<Tile>();
                if (tile == null) continue;
                if (IsParked(tile)) return;
                try { Hit(tile); }
                catch (Exception e)
                {
                    // That contact is skipped; the others still count.
                    Dropped.Note("Gear contact", e);
                }
            }
        }
        catch (Exception e)
        {
            // Unreadable contacts end the handling.
            Dropped.Note("Gear contacts", e);
        }
    }

    /// <summary>One point of damage; a tile that is now loose is broken.</summary>
    void Hit(Tile tile)
    {
        // A tile already shrinking can still be in this step's contacts (a second point, another gear): it counts once.
        if (!tile.colli.Enabled) return;
        TilesLoosened.Hit(tile, 1, TilesLoosened.GEAR);
        if (!tile.hasDetach) return;
        DestroyTile(tile.Owner);
        if (!IsFinished) GamePlay.Instance.IncreaseNumberOfBrokenTile(1);
    }

    /// <summary>Breaks a tile: it stops touching anything, shrinks away, and pays its coin when gone.</summary>
    public void DestroyTile(SceneObject tileObject)
    {
        try
        {
            if (!IsFinished) GamePlay.Instance.IncreaseNumberOfCoinGet(1);
            var tile = tileObject.GetComponent<Tile>()!;
            tile.colli.Enabled = false;
            FieldEvents.Current.RaiseGround(tile);
            Tweens.ScaleThen(tile.realTile, Vector3.Zero, SHRINK_SECONDS, _shrunk ??= TileShrunk, tileObject);
        }
        catch (Exception e)
        {
            // A tile that cannot be broken stays where it is.
            Dropped.Note("Gear.DestroyTile", e);
        }
    }

    /// <summary>A broken tile's end, once it has shrunk away; made once per gear, as gears break tiles many a second.</summary>
    Action<object>? _shrunk;

    void TileShrunk(object tileObject)
    {
        SceneObject.Destroy((SceneObject)tileObject);
        if (!IsFinished && spawnCoin != null) spawnCoin.coin += 1f;
    }

    static bool IsFinished => GameManager.Instance.state == GameState.FINISHED;

    static bool IsParked(Tile tile) =>
        TilePool.Instance is { } pool && pool.Exists && Hierarchy.IsUnder(tile.Transform, pool.Transform);
}
