using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>One laser barrel: picks a tile, aims, draws its beam and, in a timed routine, burns the first tile its aim
/// meets. Barrel 0 aims with the laser's body; the others aim on their own and swing about when their tile breaks.</summary>
public sealed class RaycastGun : Component
{
    public const string OBSTACLE_TAG = "Obstacle";
    const float CAST_HALF_EXTENT = 0.5f;
    const float PAUSE_SECONDS = 0.01f;
    const float SWING_DONE_DEGREES = 10f;
    /// <summary>Below this squared length an aim has no direction.</summary>
    const float NO_LENGTH = 1e-8f;
    const float DEGREES = 180f / MathF.PI;

    static readonly Vector3 CastHalfExtents = new(CAST_HALF_EXTENT);
    static readonly Wait Pause = Wait.Seconds(PAUSE_SECONDS);
    static readonly Wait UntilPlaying = Wait.Until(static () => GameManager.Instance.state == GameState.PLAYING);

    public LaserGun laserGunScript = null!;
    public Transform? target;
    public float laserDuration = 0.05f;
    public LineRenderer laserLine = null!;
    /// <summary>A wider, fainter line along the beam that makes it glow; optional.</summary>
    public LineRenderer? haloLine;
    public Shape? targetShape;
    public Tile? lowestTile;
    public Transform headOfLine = null!;
    public Transform laserStart = null!;
    public float fixedZ = -1f;
    public Vector3 tileFixedPosition;
    public float lockTargetTimer;
    public bool isRotateRandom;
    public bool isRotateToTarget;
    public Vector3 rotateRandomTarget;
    public Transform? laserFx;
    public Vector3 randomPos;
    /// <summary>Size of the beam-end glow against the named effect's own.</summary>
    public float glowScale = 1f;

    RoutineHandle? _shooting;
    Wait? _cooldown;
    float _cooldownSeconds;

    bool IsFirstBarrel => laserGunScript.propsTile.Count > 0 && laserGunScript.propsTile[0] == Transform;

    protected override void OnFirstFrame()
    {
        // A barrel added by a card is made away from its mount; it starts there so its glow does too.
        Transform.Position = laserStart.Position;
        laserFx = EffectManager.Instance?.SpawnEffect(EffectManager.LASER_FX, headOfLine.Position, Transform);
        if (laserFx != null) laserFx.LocalScale = new Vector3(glowScale);
        StartShootLaser();
    }

    protected override void OnFrame()
    {
        var laser = laserGunScript;
        if (!laser.isRunning || GameManager.Instance.state != GameState.PLAYING) return;
        Transform.Position = laserStart.Position;
        lockTargetTimer += Time.DeltaTime;
        if (lockTargetTimer >= laser.lockTargetIn)
        {
            lockTargetTimer = 0f;
            laser.RemoveTarget(target);
            target = null;
        }
        if (IsFirstBarrel)
        {
            FindTarget();
            headOfLine.Position = laser.head.Position;
        }
        else
        {
            if (target == null) FindTarget();
            if (target != null)
            {
                if (!IsIntact(target) || isRotateRandom)
                {
                    isRotateToTarget = false;
                    RotateLaserTower();
                }
                else
                {
                    isRotateToTarget = true;
                    RotateToTarget();
                }
            }
        }
        DrawLaserLine();
    }

    public void StartShootLaser()
    {
        _shooting?.Stop();
        _shooting = StartRoutine(ShootLaser());
    }

    /// <summary>Casts along the aim while the barrel has a target; a tile hit is followed by two cooldown waits, any
    /// other hit by one.</summary>
    public IEnumerator ShootLaser()
    {
        while (true)
        {
            var state = GameManager.Instance.state;
            if (state == GameState.FINISHED) yield break;
            if (state != GameState.PLAYING) yield return UntilPlaying;
            var laser = laserGunScript;
            if (target != null && laser._propsProperty is { } record && CastAlongAim(out var hit))
            {
                if (hit.Object.Tag == Tile.TAG)
                {
                    tileFixedPosition = hit.Point;
                    try { laser.Hit(hit.Object.GetComponent<Tile>()!, laser.damage); }
                    catch (Exception) { Log.Error("Error When Tile taken damage at RaycastGun"); }
                    yield return Cooldown(record.cooldown);
                }
                if (hit.Object.Tag == OBSTACLE_TAG) tileFixedPosition = hit.Point;
                yield return Cooldown(record.cooldown);
            }
            yield return Pause;
        }
    }

    /// <summary>A box swept from the beam's origin along the aim, as far as the laser's own reach above its body.</summary>
    bool CastAlongAim(out RaycastHit hit)
    {
        var laser = laserGunScript;
        Vector3 s = laserStart.Position, h = headOfLine.Position;
        float reach = laser.hitChargeRange - laser.Transform.Position.Y;
        return Physics.BoxCast(new Vector3(s.X, s.Y, 0f), CastHalfExtents, new Vector3(h.X - s.X, h.Y - s.Y, 0f), out hit,
            0f, reach, laser.targetLayerMask);
    }

    Wait Cooldown(float seconds)
    {
        if (_cooldown == null || _cooldownSeconds != seconds)
        {
            _cooldown = Wait.Seconds(seconds);
            _cooldownSeconds = seconds;
        }
        return _cooldown;
    }

    /// <summary>Keeps an intact target; otherwise the farthest free tile of the lowest shape below the beam's origin,
    /// else the middle tile of a random shape.</summary>
    public void FindTarget()
    {
        var laser = laserGunScript;
        if (target != null)
        {
            if (IsIntact(target)) return;
            laser.RemoveTarget(target);
        }
        if (FindingLowestShape()) return;
        var shapes = ShapeManager.Instance?.shapes;
        if (shapes == null || shapes.Count == 0) return;
        var shape = shapes[RandomSource.Range(0, shapes.Count)];
        if (shape == null || !shape.Exists) return;
        targetShape = shape;
        laser.RemoveTarget(target);
        if (shape.tiles.Count == 0) return;
        target = shape.tiles[shape.tiles.Count / 2].Transform;
        if (laser.IsClaimed(target)) RandomTile();
        else laser.targets.Add(target);
    }

    /// <summary>The lowest shape at or below the beam's origin (the first of equals); its farthest free tile becomes the target.</summary>
    public bool FindingLowestShape()
    {
        var shapes = ShapeManager.Instance?.shapes;
        if (shapes == null) return false;
        float originY = laserStart.Position.Y, lowestY = 0f;
        Shape? lowest = null;
        foreach (var shape in shapes)
        {
            if (shape == null || !shape.Exists) continue;
            float y = shape.Transform.Position.Y;
            if (y > originY || (lowest != null && y >= lowestY)) continue;
            lowest = shape;
            lowestY = y;
        }
        if (lowest == null) return false;
        targetShape = lowest;
        return FindingLowestTileInShape();
    }

    /// <summary>The target shape's attached tile farthest from the beam's origin that no barrel of this laser has claimed.</summary>
    public bool FindingLowestTileInShape()
    {
        lowestTile = null;
        if (targetShape == null) return false;
        var laser = laserGunScript;
        var origin = laserStart.Position;
        float farthest = -1f;
        foreach (var tile in targetShape.tiles)
        {
            if (tile == null || !tile.Exists || tile.hasDetach || laser.IsClaimed(tile.Transform)) continue;
            float distance = Vector3.DistanceSquared(tile.Transform.Position, origin);
            if (distance <= farthest) continue;
            farthest = distance;
            lowestTile = tile;
        }
        if (lowestTile == null) return false;
        laser.RemoveTarget(target);
        target = lowestTile.Transform;
        laser.targets.Add(target);
        return true;
    }

    /// <summary>A random tile of the target shape, claimed even if another barrel holds it.</summary>
    public Transform? RandomTile()
    {
        laserGunScript.RemoveTarget(target);
        var shapes = ShapeManager.Instance?.shapes;
        if (shapes == null || shapes.Count == 0 || targetShape == null || !targetShape.Exists || targetShape.tiles.Count == 0) return null;
        target = targetShape.tiles[RandomSource.Range(0, targetShape.tiles.Count)].Transform;
        laserGunScript.targets.Add(target);
        return target;
    }

    /// <summary>A side barrel turns toward its target at the kind's turning rate.</summary>
    public void RotateToTarget()
    {
        var record = laserGunScript._propsProperty;
        if (IsFirstBarrel || !isRotateToTarget || target == null || record == null) return;
        Vector3 s = laserStart.Position, h = headOfLine.Position, t = target.Position;
        Transform.Rotation = LaserGun.Turn(MathF.Atan2(h.Y - s.Y, h.X - s.X), MathF.Atan2(t.Y - s.Y, t.X - s.X),
            record.rotateSpeed * Time.DeltaTime);
    }

    /// <summary>A side barrel whose tile broke swings toward a mirror point of its aim until it points there.</summary>
    public void RotateLaserTower()
    {
        var record = laserGunScript._propsProperty;
        if (IsFirstBarrel || record == null) return;
        Vector3 h = headOfLine.Position, s = laserStart.Position;
        var candidate = RandomSource.Range(1, 4) switch
        {
            1 => new Vector3(-h.X, -h.Y, s.Z),
            2 => new Vector3(-h.X, h.Y, s.Z),
            _ => new Vector3(h.X, -h.Y, s.Z),
        };
        if (!isRotateRandom)
        {
            randomPos = candidate;
            rotateRandomTarget = new Vector3(0f, 0f, MathF.Atan2(candidate.Y - s.Y, candidate.X - s.X) * DEGREES);
            isRotateRandom = true;
        }
        Transform.Rotation = LaserGun.Turn(MathF.Atan2(h.Y - s.Y, h.X - s.X), rotateRandomTarget.Z / DEGREES,
            record.rotateSpeed * Time.DeltaTime);
        var aim = new Vector2(h.X - s.X, h.Y - s.Y);
        var goal = new Vector2(randomPos.X - s.X, randomPos.Y - s.Y);
        if (aim.LengthSquared() < NO_LENGTH || goal.LengthSquared() < NO_LENGTH || DegreesBetween(aim, goal) <= SWING_DONE_DEGREES)
        {
            isRotateRandom = false;
            isRotateToTarget = true;
        }
    }

    /// <summary>The beam from its origin along the aim, ending level with the last hit point; the glow sits at its end.</summary>
    public void DrawLaserLine()
    {
        var s = laserStart.Position;
        var h = headOfLine.Position;
        var end = EndLine(s, new Vector3(h.X, h.Y, s.Z), new Vector3(tileFixedPosition.X, tileFixedPosition.Y, s.Z));
        SetBeam(laserLine, s, end);
        if (haloLine != null) SetBeam(haloLine, s, end);
        if (laserFx != null && end is { } glow) laserFx.Position = glow;
    }

    static void SetBeam(LineRenderer line, Vector3 start, Vector3? end)
    {
        line.Points.Clear();
        if (end is not { } e) return;
        line.Points.Add(start);
        line.Points.Add(e);
    }

    /// <summary>m projected onto the line from start through end, always on the forward side; none when start and end
    /// coincide, as the line then has no direction.</summary>
    public static Vector3? EndLine(Vector3 start, Vector3 end, Vector3 m)
    {
        var d = end - start;
        float length = Vector3.Dot(d, d);
        if (length < NO_LENGTH) return null;
        return start + d * (MathF.Abs(Vector3.Dot(d, start - m)) / length);
    }

    /// <summary>The target's tile is still part of a shape in play (a destroyed or parked tile counts as broken).</summary>
    static bool IsIntact(Transform t) => t.Owner.Exists && t.Owner.ActiveInHierarchy && t.Owner.GetComponent<Tile>() is { hasDetach: false };

    static float DegreesBetween(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / MathF.Sqrt(a.LengthSquared() * b.LengthSquared()), -1f, 1f)) * DEGREES;
}
