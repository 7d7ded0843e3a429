using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A tower that locks onto the nearest tile in reach, turns to it and strikes it with a bolt: a ball where it
/// lands and a ray that hits every tile on the way. Each extra barrel strikes another tile in reach at the same moment.</summary>
public sealed class Lightning : Props
{
    public const float BALL_SECONDS = 0.4f;
    const float AIM_TOLERANCE_DEGREES = 5f;
    const float BALL_DEPTH = -1f;
    static readonly Wait LockHold = Wait.Seconds(1f);

    public Transform leftSocket = null!;
    public Transform rightSocket = null!;
    public ThunderLineController fixThunder = null!;
    public ThunderLineController dynamicThunder = null!;
    public Template lightingBallPrefab = null!;
    public Transform? target;
    public Tile? targetScript;
    public bool isLockedTarget;
    public Transform head = null!;
    public Transform center = null!;
    public Vector3 vTargetDirection;
    public bool isCooldown;
    public float _timer;
    public List<Transform> targets = new();
    public List<ThunderLineController> dynamicThunders = new();

    readonly List<Collider> _inReach = new();
    readonly List<RaycastHit> _onLine = new();
    int _tileMask;

    /// <summary>Keeps the holder the template set; the stats are needed from the start.</summary>
    protected override void OnCreate() => FetchProperty();

    protected override void OnFirstFrame() => _tileMask = Layers.Mask(FieldLayers.TILE_NAME);

    /// <summary>Runs in every game state, unlike the other weapons: once a level is won every tile is loose, and a
    /// lightning strikes only intact ones.</summary>
    protected override void OnFrame()
    {
        if (!isRunning || _propsProperty == null) return;
        try { Strike(); }
        // A tile torn down mid-frame must not stop the tower; the next frame starts afresh.
        catch (Exception e) { Dropped.Note("Lightning.OnFrame", e); }
    }

    void Strike()
    {
        fixThunder.SetPositions(leftSocket.Position, rightSocket.Position);
        GetClosestTarget();
        if (isCooldown)
        {
            _timer += Time.DeltaTime;
            if (_timer < _propsProperty!.cooldown - _propsProperty.attackSpeed) return;
            _timer = 0f;
            isCooldown = false;
        }
        LookAtTarget();
        if (target == null || targetScript == null || targetScript.hasDetach) return;
        if (!IsAimed(target.Position)) return;
        Beat(target.Position);
        FindTargetForAllSocket();
    }

    /// <summary>Whether the head points at the spot within the tolerance, measured in the field's plane (the tower stands
    /// off it in depth, which must not count as being off aim).</summary>
    bool IsAimed(Vector3 spot)
    {
        var c = center.Position;
        var h = head.Position;
        var toSpot = new Vector2(spot.X - c.X, spot.Y - c.Y);
        var toHead = new Vector2(h.X - c.X, h.Y - c.Y);
        if (toSpot.LengthSquared() == 0 || toHead.LengthSquared() == 0) return true;
        float cos = Vector2.Dot(toSpot, toHead) / (toSpot.Length() * toHead.Length());
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI <= AIM_TOLERANCE_DEGREES;
    }

    /// <summary>Keeps a locked tile while it is intact and in reach; otherwise locks onto the nearest tile in reach.</summary>
    public void GetClosestTarget()
    {
        var position = Transform.Position;
        int count = Physics.OverlapSphere(position, _propsProperty!.hitChargeRange, _inReach, _tileMask);
        if (isLockedTarget && target != null && targetScript is { hasDetach: false })
        {
            for (int i = 0; i < count; i++)
                if (_inReach[i].Transform == target) return;
        }
        Collider? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            float distance = Vector3.DistanceSquared(_inReach[i].Transform.Position, position);
            if (distance < best)
            {
                best = distance;
                nearest = _inReach[i];
            }
        }
        if (nearest == null) return;
        target = nearest.Transform;
        targetScript = nearest.GetComponent<Tile>();
        if (targetScript is { hasDetach: false }) isLockedTarget = true;
        else
        {
            target = null;
            targetScript = null;
        }
    }

    /// <summary>Turns the head toward the target at the record's turning rate.</summary>
    public void LookAtTarget()
    {
        if (target == null) return;
        var c = center.Position;
        var t = target.Position;
        float degrees = -MathF.Atan2(t.X - c.X, t.Y - c.Y) * 180f / MathF.PI;
        vTargetDirection = new Vector3(0, 0, degrees);
        float blend = Math.Clamp(Time.DeltaTime * _propsProperty!.rotateSpeed, 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Angles.AboutZ(degrees), blend);
    }

    /// <summary>The main bolt: a ball at the target, the line to it and the ray along it; the cooldown starts.</summary>
    public void Beat(Vector3 position)
    {
        isCooldown = true;
        SpawnLightningBall(position)?.Explode(BALL_SECONDS, dynamicThunder, target!, _propsProperty!);
        StartRoutine(StopBeat());
        dynamicThunder.SetPositions(rightSocket.Position, OnSocketDepth(target!.Position));
        BeatTileInThunderLine();
        target = null;
        targetScript = null;
    }

    /// <summary>Each extra barrel strikes a random tile in reach; the one found first is never picked, so with fewer than
    /// two tiles in reach only the main bolt fires.</summary>
    public void FindTargetForAllSocket()
    {
        int count = Physics.OverlapSphere(Transform.Position, _propsProperty!.hitChargeRange, _inReach, _tileMask);
        if (count < 2) return;
        for (int i = 1; i < dynamicThunders.Count; i++)
        {
            var pick = _inReach[RandomSource.Range(1, count)].Transform;
            AllSocketBeat(pick.Position, pick, dynamicThunders[i]);
        }
    }

    public void AllSocketBeat(Vector3 position, Transform target, ThunderLineController thunder)
    {
        SpawnLightningBall(position)?.Explode(BALL_SECONDS, thunder, target, _propsProperty!);
        thunder.SetPositions(rightSocket.Position, OnSocketDepth(target.Position));
        BeatTileInThunderLine(target);
    }

    public void BeatTileInThunderLine() => BeatTileInThunderLine(target!);

    /// <summary>Every tile on the line from the turning centre to the target takes a hit.</summary>
    public void BeatTileInThunderLine(Transform target)
    {
        var c = center.Position;
        var t = target.Position;
        var along = new Vector3(t.X - c.X, t.Y - c.Y, 0f);
        float length = along.Length();
        if (length == 0) return;
        int count = Physics.RaycastAll(new Vector3(c.X, c.Y, 0f), along, length, _onLine, _tileMask);
        for (int i = 0; i < count; i++)
        {
            try
            {
                if (_onLine[i].Object.GetComponent<Tile>() is { } tile) Hit(tile, _propsProperty!.damage);
            }
            // A tile torn down by an earlier hit on this line is skipped.
            catch (Exception e) { Dropped.Note("Lightning.BeatTileInThunderLine", e); }
        }
    }

    /// <summary>The lock holds a while after a bolt.</summary>
    public IEnumerator StopBeat()
    {
        yield return LockHold;
        isLockedTarget = false;
    }

    public LightningBall? SpawnLightningBall(Vector3 position)
    {
        if (!Exists) return null;
        var ball = SceneObject.Instantiate(lightingBallPrefab);
        ball.Transform.SetParent(GameManager.Instance.currentLevelScript?.body, keepWorld: true);
        ball.Transform.Position = new Vector3(position.X, position.Y, BALL_DEPTH);
        var script = ball.GetComponent<LightningBall>();
        if (script != null) script.lightning = this;
        return script;
    }

    /// <summary>A new barrel is one more bolt line, fired with the main one.</summary>
    protected override void UpgradeTargetForHitChargeAttack()
    {
        if (propsTilePrefab == null || propsTileHolder == null) return;
        var barrel = SceneObject.Instantiate(propsTilePrefab);
        barrel.Transform.Position = propsTileHolder.Position;
        barrel.Transform.SetParent(propsTileHolder, keepWorld: true);
        if (!barrel.ActiveSelf) barrel.SetActive(true);
        propsTile.Add(barrel.Transform);
        if (barrel.GetComponent<ThunderLineController>() is { } line) dynamicThunders.Add(line);
    }

    Vector3 OnSocketDepth(Vector3 point) => new(point.X, point.Y, rightSocket.Position.Z);
}
