using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The flame thrower's look, barrels and flames, as the weapon file describes them.</summary>
public sealed class FlameThrowerParts
{
    /// <summary>From the body's centre to the nozzle, where the flame starts.</summary>
    public float BarrelLength { get; set; } = 1.4f;
    public float FlameLength { get; set; } = 3f;
    public float FlameWidth { get; set; } = 1f;
    public float HeadRadius { get; set; } = 0.35f;
    public float FlameRate { get; set; } = 80f;
    public float FlameLifetime { get; set; } = 0.35f;
    /// <summary>Full width of the flame's cone, degrees.</summary>
    public float FlameSpread { get; set; } = 20f;
    public float FlameStartSize { get; set; } = 0.3f;
    public float FlameEndSize { get; set; } = 0.8f;
    public string FlameStart { get; set; } = "#FFE066FF";
    public string FlameEnd { get; set; } = "#E0300A50";
    public string Body { get; set; } = "#3A4250";
    public string Barrel { get; set; } = "#7D8894";
    public string Nozzle { get; set; } = "#D9A441";
    public string Pilot { get; set; } = "#FF7A2E";
}

/// <summary>Builds "Prefabs/Props/FlameThrower": a round nozzle body that spins with a barrel reaching out, a flame of
/// particles from its nozzle and a trigger along the flame; Target cards fan out more barrels.</summary>
static class FlameThrowerTemplate
{
    const float BODY_CUBE = 0.36f;
    const float BODY_RADIUS = 0.5f;
    const float PILOT_CUBE = 0.4f;
    const float BARREL_CUBE = 0.26f;
    const float NOZZLE_CUBE = 0.42f;

    public static SceneObject Build(WeaponTemplate template)
    {
        var parts = template.Parts<FlameThrowerParts>();
        string where = "Weapon " + template.Name;
        var looks = new Looks(parts, where);

        var flameThrower = template.Root<FlameThrower>();
        var root = flameThrower.Owner;
        CubeParts.Ring(root.Transform, "Body", BODY_RADIUS, BODY_CUBE, looks.Body);
        CubeParts.At(root.Transform, "Pilot", Vector3.Zero, PILOT_CUBE, looks.Pilot, 45f);

        var inner = WeaponTemplate.Part(FlameThrower.INNER_NAME, root.Transform);
        var holder = WeaponTemplate.Part(Props.HOLDER_NAME, inner.Transform);
        flameThrower.propsTileHolder = holder.Transform;

        Template barrel = () => Barrel(parts, looks, flameThrower);
        flameThrower.propsTilePrefab = barrel;
        flameThrower.propsTile.Add(SceneObject.Instantiate(barrel, holder.Transform).Transform);
        return root;
    }

    /// <summary>One barrel: a pivot at the body's centre, a tube along its x axis, the nozzle with its trigger, and the
    /// flame pointing outwards from the nozzle with its trigger along it.</summary>
    static SceneObject Barrel(FlameThrowerParts parts, Looks looks, FlameThrower owner)
    {
        float length = Math.Max(parts.BarrelLength, 0.3f);
        var pivot = WeaponTemplate.Part("Barrel", null);
        pivot.AddComponent<PropsTilePivot>();
        CubeParts.Row(pivot.Transform, "Tube", 0f, BODY_RADIUS, length - NOZZLE_CUBE / 2, BARREL_CUBE, looks.Barrel);

        var head = WeaponTemplate.Part(FlameThrower.HEAD_NAME, pivot.Transform);
        head.Transform.LocalPosition = new Vector3(length, 0, 0);
        CubeParts.At(head.Transform, "Nozzle", Vector3.Zero, NOZZLE_CUBE, looks.Nozzle, 45f);
        var headTrigger = head.AddComponent<SphereCollider>();
        headTrigger.Radius = Math.Max(parts.HeadRadius, 0.1f);
        headTrigger.IsTrigger = true;
        head.AddComponent<FlameThrowerHeadCollider>().flameThrower = owner;

        var flame = WeaponTemplate.Part(FlameThrower.FLAME_NAME, head.Transform);
        var fire = flame.AddComponent<ParticleEmitter>();
        fire.PlayOnCreate = false;
        fire.BurstCount = 0;
        fire.Direction = 0f;
        fire.Rate = parts.FlameRate;
        fire.Lifetime = Math.Max(parts.FlameLifetime, 0.05f);
        fire.Speed = Math.Max(parts.FlameLength, 0.5f) / fire.Lifetime;
        fire.Spread = parts.FlameSpread;
        fire.StartSize = parts.FlameStartSize;
        fire.EndSize = parts.FlameEndSize;
        fire.StartColor = looks.FlameStart;
        fire.EndColor = looks.FlameEnd;
        // Scaling the flame (Range) lengthens both the particles' reach and the trigger.
        var trigger = flame.AddComponent<BoxCollider>();
        float reach = Math.Max(parts.FlameLength, 0.5f);
        trigger.Size = new Vector3(reach, Math.Max(parts.FlameWidth, 0.2f), 1f);
        trigger.Center = new Vector3(reach / 2, 0, 0);
        trigger.IsTrigger = true;
        flame.AddComponent<Flame>().flameThrower = owner;
        return pivot;
    }

    sealed class Looks(FlameThrowerParts parts, string where)
    {
        public readonly Color Body = ContentFile.ParseColor(parts.Body, Color.White, where);
        public readonly Color Barrel = ContentFile.ParseColor(parts.Barrel, Color.White, where);
        public readonly Color Nozzle = ContentFile.ParseColor(parts.Nozzle, Color.White, where);
        public readonly Color Pilot = ContentFile.ParseColor(parts.Pilot, Color.White, where);
        public readonly Color FlameStart = ContentFile.ParseColor(parts.FlameStart, Color.White, where);
        public readonly Color FlameEnd = ContentFile.ParseColor(parts.FlameEnd, Color.White.WithAlpha(0), where);
    }
}
