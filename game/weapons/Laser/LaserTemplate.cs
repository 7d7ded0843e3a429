using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The laser's look, aim points and template-only numbers, as the weapon file describes them.</summary>
public sealed class LaserParts
{
    /// <summary>Seconds a barrel keeps one target before it looks again.</summary>
    public float LockTargetIn { get; set; } = 1.5f;
    /// <summary>Layers the beam's cast can hit.</summary>
    public List<string> TargetLayers { get; set; } = new() { FieldLayers.TILE_NAME };
    public float BaseRadius { get; set; } = 0.8f;
    public float BarrelLength { get; set; } = 1.1f;
    /// <summary>How far beyond the muzzle the aiming point lies; the beam runs through it.</summary>
    public float AimDistance { get; set; } = 1f;
    /// <summary>Distance from the turret's centre of the mounts that side barrels sit on.</summary>
    public float MountRadius { get; set; } = 0.8f;
    public float BeamWidth { get; set; } = 0.16f;
    /// <summary>How fast the beam shimmers.</summary>
    public float BeamFlicker { get; set; } = 1.5f;
    /// <summary>Size of the glow at the beam's end against the named effect's own.</summary>
    public float GlowScale { get; set; } = 2f;
    public string Base { get; set; } = "#3A4250";
    public string Turret { get; set; } = "#8D99A6";
    public string Barrel { get; set; } = "#C9D1D9";
    public string Lens { get; set; } = "#FF5A5A";
    public string Beam { get; set; } = "#FF3B3BE0";
}

/// <summary>Builds "Prefabs/Props/Laser": a turret on a round base with one long barrel; Target cards add small emitters
/// around its hub, one per card, each with a beam of its own.</summary>
static class LaserTemplate
{
    public const string TURRET_NAME = "Laser";
    const float BASE_CUBE = 0.3f;
    const float HUB_CUBE = 0.8f;
    const float BARREL_CUBE = 0.36f;
    const float LENS_CUBE = 0.22f;
    const float POD_CUBE = 0.3f;
    /// <summary>Side barrels stand a little in front of the hub, so they show over it.</summary>
    const float POD_RAISE = -0.1f;
    const float HALO_WIDTH = 2.2f;
    const float HALO_ALPHA = 0.5f;
    /// <summary>The turret starts facing up, where the shapes come from.</summary>
    const float START_DEGREES = 90f;
    /// <summary>Where side barrels sit around the hub, in the order the cards add them (degrees from the long barrel).</summary>
    static readonly float[] MountDegrees = { 90f, -90f, 180f, 135f, -135f, 45f, -45f };

    public static SceneObject Build(WeaponTemplate template)
    {
        var parts = template.Parts<LaserParts>();
        var looks = new Looks(parts, "Weapon " + template.Name);
        var laser = template.Root<LaserGun>();
        var root = laser.Owner;
        root.Transform.Rotation = Angles.AboutZ(START_DEGREES);
        laser.lockTargetIn = parts.LockTargetIn;
        laser.targetLayerMask = TargetMask(parts, template.Name);
        laser.center = root.Transform;

        CubeParts.Ring(root.Transform, "Base", Math.Max(parts.BaseRadius, 0.3f), BASE_CUBE, looks.Base);
        var turret = WeaponTemplate.Part(TURRET_NAME, root.Transform);
        CubeParts.At(turret.Transform, "Hub", Vector3.Zero, HUB_CUBE, looks.Turret, 45f);
        float length = Math.Max(parts.BarrelLength, HUB_CUBE / 2);
        CubeParts.Row(turret.Transform, "Tube", 0f, HUB_CUBE / 2, length, BARREL_CUBE, looks.Barrel);
        CubeParts.At(turret.Transform, "Sleeve", new Vector3(HUB_CUBE / 2, 0, 0), BARREL_CUBE * 1.3f, looks.Base);
        var muzzle = WeaponTemplate.Part("LaserStart", turret.Transform);
        muzzle.Transform.LocalPosition = new Vector3(length + BARREL_CUBE / 2, 0, 0);
        var head = WeaponTemplate.Part("Head", turret.Transform);
        float aim = Math.Max(parts.AimDistance, 0.1f);
        head.Transform.LocalPosition = muzzle.Transform.LocalPosition + new Vector3(aim, 0, 0);
        laser.head = head.Transform;

        var holder = WeaponTemplate.Part(Props.HOLDER_NAME, turret.Transform);
        var first = Emitter(laser, muzzle.Transform, looks, aim);
        CubeParts.At(first.Transform, "Lens", Vector3.Zero, LENS_CUBE, looks.Lens, 45f);
        first.Transform.SetParent(holder.Transform, keepWorld: false);
        first.Transform.LocalPosition = muzzle.Transform.LocalPosition;
        laser.propsTile.Add(first.Transform);

        var mounts = Mounts(turret.Transform, parts.MountRadius, template.Content.MaxUpgrade.maxUpgradeTarget);
        laser.propsTilePrefab = () => SidePod(laser, mounts[(laser.propsTile.Count - 1) % mounts.Length], looks, aim);
        return root;
    }

    /// <summary>The layers named in the entry; none known means tiles, so a misspelt name does not leave the laser idle.</summary>
    static int TargetMask(LaserParts parts, string name)
    {
        int mask = Layers.Mask(parts.TargetLayers.ToArray());
        if (mask != 0) return mask;
        Log.Error($"Weapon {name}: none of its target layers is known; it aims at tiles");
        return 1 << FieldLayers.TILE;
    }

    /// <summary>Empty points around the hub; each side barrel keeps to one of them as the turret turns.</summary>
    static Transform[] Mounts(Transform turret, float radius, int count)
    {
        var mounts = new Transform[Math.Clamp(count, 1, MountDegrees.Length)];
        for (int i = 0; i < mounts.Length; i++)
        {
            float a = MountDegrees[i] * MathF.PI / 180f;
            var mount = WeaponTemplate.Part("Mount" + (i + 1), turret);
            mount.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, POD_RAISE);
            mounts[i] = mount.Transform;
        }
        return mounts;
    }

    /// <summary>A side barrel: a small housing with a nozzle, aiming on its own from its mount.</summary>
    static SceneObject SidePod(LaserGun laser, Transform mount, Looks looks, float aim)
    {
        var pod = Emitter(laser, mount, looks, aim);
        CubeParts.At(pod.Transform, "Housing", Vector3.Zero, POD_CUBE, looks.Barrel, 45f);
        CubeParts.At(pod.Transform, "Nozzle", new Vector3(POD_CUBE * 0.8f, 0, 0), POD_CUBE * 0.7f, looks.Turret);
        CubeParts.At(pod.Transform, "Lens", new Vector3(POD_CUBE * 1.2f, 0, 0), LENS_CUBE * 0.8f, looks.Lens, 45f);
        return pod;
    }

    /// <summary>A barrel: its beam, leaving from a point of the turret, and the aiming point ahead of it.</summary>
    static SceneObject Emitter(LaserGun laser, Transform start, Looks looks, float aim)
    {
        var barrel = WeaponTemplate.Part("Barrel", null);
        var gun = barrel.AddComponent<RaycastGun>();
        gun.laserGunScript = laser;
        gun.laserStart = start;
        gun.haloLine = Beam(barrel, "Halo", looks.BeamWidth * HALO_WIDTH, looks.Beam.WithAlpha(looks.Beam.A * HALO_ALPHA), looks.BeamFlicker);
        gun.laserLine = Beam(barrel, "Beam", looks.BeamWidth, looks.Beam, looks.BeamFlicker);
        var headOfLine = WeaponTemplate.Part("HeadOfLine", barrel.Transform);
        headOfLine.Transform.LocalPosition = new Vector3(aim, 0, 0);
        gun.headOfLine = headOfLine.Transform;
        gun.glowScale = looks.GlowScale;
        return barrel;
    }

    /// <summary>One line of the beam, on its own child so the two draw one over the other.</summary>
    static LineRenderer Beam(SceneObject barrel, string name, float width, Color color, float flicker)
    {
        var line = WeaponTemplate.Part(name, barrel.Transform).AddComponent<LineRenderer>();
        line.Width = width;
        line.Color = color;
        line.AnimationSpeed = flicker;
        return line;
    }

    /// <summary>The entry's colours and beam, read once per weapon.</summary>
    sealed class Looks(LaserParts parts, string where)
    {
        public readonly Color Base = ContentFile.ParseColor(parts.Base, Color.White, where);
        public readonly Color Turret = ContentFile.ParseColor(parts.Turret, Color.White, where);
        public readonly Color Barrel = ContentFile.ParseColor(parts.Barrel, Color.White, where);
        public readonly Color Lens = ContentFile.ParseColor(parts.Lens, Color.White, where);
        public readonly Color Beam = ContentFile.ParseColor(parts.Beam, Color.White, where);
        public readonly float BeamWidth = Math.Max(parts.BeamWidth, 0.02f);
        public readonly float BeamFlicker = parts.BeamFlicker;
        public readonly float GlowScale = Math.Max(parts.GlowScale, 0.1f);
    }
}
