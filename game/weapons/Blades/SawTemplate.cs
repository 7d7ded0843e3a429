using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The saw's look and blade, as the weapon file describes them.</summary>
public sealed class SawParts
{
    public float BladeRadius { get; set; } = 1f;
    public int Teeth { get; set; } = 12;
    public string Steel { get; set; } = "#C9D1D9";
    public string Edge { get; set; } = "#7D8894";
    public string Hub { get; set; } = "#E0534A";
}

/// <summary>Builds "Prefabs/Props/Saw": a toothed steel disc that spins; its blade is a trigger as wide as the teeth.</summary>
static class SawTemplate
{
    const float RIM_CUBE = 0.32f;
    const float TOOTH_CUBE = 0.3f;
    const float HUB_CUBE = 0.55f;

    public static SceneObject Build(WeaponTemplate template)
    {
        var parts = template.Parts<SawParts>();
        string where = "Weapon " + template.Name;
        var steel = ContentFile.ParseColor(parts.Steel, Color.White, where);
        var edge = ContentFile.ParseColor(parts.Edge, Color.White, where);
        var hub = ContentFile.ParseColor(parts.Hub, Color.White, where);

        var saw = template.Root<Saw>();
        var root = saw.Owner;
        var holder = WeaponTemplate.Part(Props.HOLDER_NAME, root.Transform);
        var pivot = WeaponTemplate.Part("Pivot", holder.Transform);
        pivot.AddComponent<PropsTilePivot>();
        CubeParts.At(pivot.Transform, "Hub", Vector3.Zero, HUB_CUBE, hub, 45f);
        saw.propsTile.Add(pivot.Transform);

        var blade = WeaponTemplate.Part(Saw.BLADE_NAME, root.Transform);
        float radius = Math.Max(parts.BladeRadius, 0.2f);
        var trigger = blade.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        var sawBlade = blade.AddComponent<SawBlade>();
        sawBlade.saw = saw;
        saw.sawBlade = sawBlade;

        // The blade shows the saw's own picture, the one on its card, spinning; cubes stand in only when it is missing.
        if (template.Picture != null)
        {
            var look = blade.AddComponent<SpriteRenderer>();
            look.Picture = template.Picture;
            look.Size = new Vector2(2 * radius);
            return root;
        }
        CubeParts.Ring(blade.Transform, "Rim", radius - TOOTH_CUBE - RIM_CUBE / 2, RIM_CUBE, steel);
        CubeParts.Ring(blade.Transform, "Disc", (radius - TOOTH_CUBE) / 2, RIM_CUBE, steel.Scaled(0.85f));
        for (int i = 0; i < Math.Clamp(parts.Teeth, 3, 48); i++)
        {
            // Teeth are cubes turned half a right angle, so each shows a point outwards.
            var tooth = CubeParts.Polar(blade.Transform, "Tooth", 360f * i / parts.Teeth, radius - TOOTH_CUBE / 2, TOOTH_CUBE, edge);
            tooth.Transform.LocalRotation *= Angles.AboutZ(45f);
        }
        return root;
    }
}
