using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A laser turret: its body turns toward the first tile its barrels have claimed; each barrel
/// (a <see cref="RaycastGun"/>) picks, aims at and burns tiles on its own.</summary>
public sealed class LaserGun : Props
{
    public const string HOLDER_PATH = "Laser/" + HOLDER_NAME;

    /// <summary>Tiles claimed by this laser's barrels, so that they prefer different tiles.</summary>
    public List<Transform> targets = new();
    public float lockTargetIn;
    public Transform center = null!;
    public Transform head = null!;
    public int targetLayerMask;

    protected override void OnCreate() => propsTileHolder = Owner.Find(HOLDER_PATH)?.Transform;

    protected override void OnFrame()
    {
        if (!isRunning) return;
        DropGoneTargets();
        RotateLaserTower();
    }

    /// <summary>Turns the body toward the first claimed tile at the kind's turning rate.</summary>
    public void RotateLaserTower()
    {
        if (targets.Count == 0 || _propsProperty == null) return;
        var aim = targets[0].Position;
        Vector3 c = center.Position, h = head.Position;
        float from = MathF.Atan2(h.Y - c.Y, h.X - c.X), to = MathF.Atan2(aim.Y - c.Y, aim.X - c.X);
        Transform.Rotation = Turn(from, to, _propsProperty.rotateSpeed * Time.DeltaTime);
    }

    /// <summary>Drops every claim of that tile and every claim whose tile is gone.</summary>
    public void RemoveTarget(Transform? target)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i] == target || !targets[i].Owner.Exists) targets.RemoveAt(i);
    }

    public bool IsClaimed(Transform tile)
    {
        foreach (var claim in targets)
            if (claim == tile) return true;
        return false;
    }

    /// <summary>A blend of two turns about z, given in radians, by a factor kept within 0..1.</summary>
    public static Quaternion Turn(float fromRadians, float toRadians, float factor) =>
        Quaternion.Lerp(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, fromRadians),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, toRadians), Math.Clamp(factor, 0f, 1f));

    void DropGoneTargets()
    {
        var pool = TilePool.Instance;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var claim = targets[i];
            if (!claim.Owner.Exists || !claim.Owner.ActiveInHierarchy || (pool != null && Hierarchy.IsUnder(claim, pool.Transform)))
                targets.RemoveAt(i);
        }
    }
}
