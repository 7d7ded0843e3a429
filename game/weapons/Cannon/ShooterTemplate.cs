using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The cannon's look, barrels and shell, as the weapon file describes them.</summary>
public sealed class ShooterParts
{
    public float BulletSpeed { get; set; } = 3f;
    public float BarrelLength { get; set; } = 1.2f;
    /// <summary>Distance of a barrel's head from its pivot: also how far from the field's centre its shells aim.</summary>
    public float HeadDistance { get; set; } = 1f;
    public string Body { get; set; } = "#4A5568";
    public string Barrel { get; set; } = "#2D3440";
    public string Muzzle { get; set; } = "#F2B134";
    public string Shell { get; set; } = "#1F2329";
    public string ShellGlow { get; set; } = "#FF8A3D";
}

/// <summary>Builds "Prefabs/Props/Shooter": a round turret with barrels that spins; Target cards fan out more barrels,
/// and each barrel fires dark shells that trail sparks and burst.</summary>
static class ShooterTemplate
{
    const float BODY_CUBE = 0.34f;
    const float HUB_CUBE = 0.75f;
    const float TUBE_CUBE = 0.36f;
    const float MUZZLE_CUBE = 0.5f;
    const float TUBE_START = 0.45f;

    public static SceneObject Build(WeaponTemplate template)
    {
        var parts = template.Parts<ShooterParts>();
        string where = "Weapon " + template.Name;
        var bodyColor = ContentFile.ParseColor(parts.Body, Color.White, where);
        var shooter = template.Root<Shooter>();
        shooter.bulletSpeed = Math.Max(parts.BulletSpeed, 0.1f);
        var root = shooter.Owner;

        var body = WeaponTemplate.Part("Body", root.Transform);
        CubeParts.Ring(body.Transform, "Turret", 0.55f, BODY_CUBE, bodyColor);
        CubeParts.At(body.Transform, "Hub", Vector3.Zero, HUB_CUBE, bodyColor.Scaled(1.25f), 45f);
        shooter.center = body.Transform;
        var holder = WeaponTemplate.Part(Props.HOLDER_NAME, body.Transform);

        var barrelLook = new BarrelLook(parts, where);
        Template barrel = () => Barrel(barrelLook);
        shooter.propsTilePrefab = barrel;
        shooter.propsTile.Add(SceneObject.Instantiate(barrel, holder.Transform).Transform);

        var shellLook = new ShellLook(parts, where);
        shooter.bulletPrefab = () => Shell(shellLook);
        return root;
    }

    sealed record BarrelLook(float Length, float HeadDistance, Color Tube, Color Muzzle)
    {
        public BarrelLook(ShooterParts parts, string where) : this(Math.Max(parts.BarrelLength, TUBE_START + TUBE_CUBE),
            Math.Max(parts.HeadDistance, 0.1f), ContentFile.ParseColor(parts.Barrel, Color.White, where),
            ContentFile.ParseColor(parts.Muzzle, Color.White, where)) { }
    }

    sealed record ShellLook(Color Shell, Color Glow)
    {
        public ShellLook(ShooterParts parts, string where) : this(ContentFile.ParseColor(parts.Shell, Color.White, where),
            ContentFile.ParseColor(parts.ShellGlow, Color.White, where)) { }
    }

    /// <summary>One barrel: a pivot at the turret's centre with a tube along its x axis, its head and its muzzle.</summary>
    static SceneObject Barrel(BarrelLook look)
    {
        var pivot = WeaponTemplate.Part("Barrel", null);
        pivot.AddComponent<PropsTilePivot>();
        CubeParts.Row(pivot.Transform, "Tube", 0f, TUBE_START, look.Length, TUBE_CUBE, look.Tube);
        CubeParts.At(pivot.Transform, "Muzzle", new Vector3(look.Length, 0, 0), MUZZLE_CUBE, look.Muzzle);
        var model = WeaponTemplate.Part("ShooterHeadModel", pivot.Transform);
        WeaponTemplate.Part("Head", model.Transform).Transform.LocalPosition = new Vector3(look.HeadDistance, 0, 0);
        WeaponTemplate.Part("StartFire", model.Transform).Transform.LocalPosition = new Vector3(look.Length + MUZZLE_CUBE / 2, 0, 0);
        return pivot;
    }

    /// <summary>A dark ball, three fifths of its scale wide, with a glowing core, trailing sparks as it flies.</summary>
    static SceneObject Shell(ShellLook look)
    {
        var shell = WeaponTemplate.Part("Bullet", null);
        shell.AddComponent<Bullet>();
        CubeParts.At(shell.Transform, "Ball", Vector3.Zero, 0.6f, look.Shell);
        CubeParts.At(shell.Transform, "Ball", Vector3.Zero, 0.6f, look.Shell, 45f);
        CubeParts.At(shell.Transform, "Core", new Vector3(0, 0, -0.35f), 0.28f, look.Glow, 45f);
        var trail = shell.AddComponent<ParticleEmitter>();
        trail.BurstCount = 0;
        trail.Rate = 30f;
        trail.Lifetime = 0.3f;
        trail.Speed = 0.6f;
        trail.StartSize = 0.35f;
        trail.EndSize = 0.05f;
        trail.StartColor = look.Glow;
        trail.EndColor = new Color(0.5f, 0.5f, 0.5f, 0f);
        return shell;
    }
}
