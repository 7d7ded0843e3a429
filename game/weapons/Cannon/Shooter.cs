using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A spinning cannon: once per period every barrel fires a shell from its muzzle.</summary>
public sealed class Shooter : Props
{
    public const string HOLDER_PATH = "Body/" + HOLDER_NAME;
    public const string HEAD_PATH = "ShooterHeadModel/Head";
    public const string START_FIRE_PATH = "ShooterHeadModel/StartFire";
    const float SHELL_DEPTH = -0.5f;

    public Template? bulletPrefab;
    public Transform? center;
    public float _timer;
    public float bulletSpeed = 3f;

    // Each barrel's head and muzzle, looked up once per barrel rather than on every volley; barrels are only ever added.
    readonly List<Transform?> _heads = new();
    readonly List<Transform?> _muzzles = new();

    protected override void OnCreate() => propsTileHolder = Owner.Find(HOLDER_PATH)?.Transform;

    protected override void OnFirstFrame() => FetchProperty();

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        RotateCanon();
        _timer -= Time.DeltaTime;
        if (_timer > 0f) return;
        Shoot();
        _timer = _propsProperty!.cooldown - _propsProperty.attackSpeed;
    }

    public void RotateCanon() => Spin();

    /// <summary>One shell from each barrel, flying toward the barrel's head offset taken as a point of the field.</summary>
    public void Shoot()
    {
        if (bulletPrefab == null || propsTileHolder == null || _propsProperty == null) return;
        FindBarrelPoints();
        var body = GameManager.Instance.currentLevelScript?.body;
        for (int i = 0; i < propsTileHolder.ChildCount; i++)
        {
            Transform barrel = propsTileHolder.GetChild(i);
            if (_heads[i] is not { } head || _muzzles[i] is not { } muzzle) continue;
            Vector3 h = head.Position, p = barrel.Position, s = muzzle.Position;
            var shell = SceneObject.Instantiate(bulletPrefab);
            shell.Transform.Position = new Vector3(s.X, s.Y, SHELL_DEPTH);
            shell.Transform.SetParent(body, keepWorld: true);
            shell.GetComponent<Bullet>()?.Fly(new Vector3(h.X - p.X, h.Y - p.Y, SHELL_DEPTH), Owner, bulletSpeed, _propsProperty.hitChargeRange, _propsProperty);
            shell.SetActive(true);
        }
    }

    void FindBarrelPoints()
    {
        int count = propsTileHolder!.ChildCount;
        for (int i = _heads.Count; i < count; i++)
        {
            var barrel = propsTileHolder.GetChild(i);
            _heads.Add(barrel.Find(HEAD_PATH));
            _muzzles.Add(barrel.Find(START_FIRE_PATH));
        }
    }
}
