using System.Text.Json;

namespace Gearfall.Game;

/// <summary>The weapon file: one entry per weapon template.</summary>
public sealed class WeaponFile
{
    public List<WeaponContent> Weapons { get; set; } = new();
}

/// <summary>One weapon template's numbers as a designer writes them; `parts` holds what only that kind's template reads.</summary>
public sealed class WeaponContent
{
    public string Name { get; set; } = "";
    public string Picture { get; set; } = "";
    public int Type { get; set; }
    public float MoveHorizontalDir { get; set; }
    public float MoveVerticalDir { get; set; }
    public float MoveSpeed { get; set; }
    public float RotateSpeed { get; set; }
    public float HitRange { get; set; } = 1f;
    public float HitChargeRange { get; set; }
    public float Size { get; set; } = 1f;
    public float Cooldown { get; set; }
    public float Radius { get; set; } = 1f;
    public float Damage { get; set; } = 1f;
    public float AttackSpeed { get; set; }
    public bool IsUpgradeTarget { get; set; }
    public bool IsUpgradeTargetCharge { get; set; }
    public MaxUpgrade MaxUpgrade { get; set; } = new();
    public JsonElement Parts { get; set; }
}
