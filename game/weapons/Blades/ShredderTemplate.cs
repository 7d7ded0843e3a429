using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The shredder's look and blades, as the weapon file describes them.</summary>
public sealed class ShredderParts
{
    public float BladeLength { get; set; } = 2f;
    public float BladeWidth { get; set; } = 0.4f;
    public string Blade { get; set; } = "#D94A3D";
    public string Edge { get; set; } = "#F2F2F2";
    public string Hub { get; set; } = "#3A4250";
}

/// <summary>Builds "Prefabs/Props/Shredder": a hub with blade arms that spin; each arm is a trigger, and Target cards fan
/// out more arms.</summary>
static class ShredderTemplate
{
    const float ARM_CUBE = 0.34f;
    const float HUB_CUBE = 0.7f;

    public static SceneObject Build(WeaponTemplate template)
    {
        var parts = template.Parts<ShredderParts>();
        var shredder = template.Root<Shredder>();
        var root = shredder.Owner;
        var holder = WeaponTemplate.Part(Props.HOLDER_NAME, root.Transform);
        CubeParts.At(root.Transform, "Hub", Vector3.Zero, HUB_CUBE, ContentFile.ParseColor(parts.Hub, Color.White, "Weapon " + template.Name), 45f);

        Template arm = () => Arm(parts, template.Name);
        shredder.propsTilePrefab = arm;
        var first = SceneObject.Instantiate(arm, holder.Transform);
        first.GetComponentInChildren<ShredderBlade>()!.shredder = shredder;
        shredder.propsTile.Add(first.Transform);
        return root;
    }

    /// <summary>One barrel: a pivot at the hub with an arm reaching outwards along its x axis, edged with teeth.</summary>
    static SceneObject Arm(ShredderParts parts, string name)
    {
        string where = "Weapon " + name;
        var bladeColor = ContentFile.ParseColor(parts.Blade, Color.White, where);
        var edge = ContentFile.ParseColor(parts.Edge, Color.White, where);
        float length = Math.Max(parts.BladeLength, 0.5f), width = Math.Max(parts.BladeWidth, 0.1f);

        var pivot = WeaponTemplate.Part("Barrel", null);
        pivot.AddComponent<PropsTilePivot>();
        var blade = WeaponTemplate.Part("Blade", pivot.Transform);
        var trigger = blade.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(length, width, 1f);
        trigger.Center = new Vector3(length / 2, 0, 0);
        trigger.IsTrigger = true;
        blade.AddComponent<ShredderBlade>();
        CubeParts.Row(blade.Transform, "Arm", 0f, ARM_CUBE, length - ARM_CUBE / 2, ARM_CUBE, bladeColor);
        for (float r = ARM_CUBE * 1.5f; r < length; r += ARM_CUBE * 1.5f)
            CubeParts.At(blade.Transform, "Tooth", new Vector3(r, width / 2 + 0.05f, 0), ARM_CUBE * 0.55f, edge, 45f);
        return pivot;
    }
}
