namespace Gearfall.Game;

/// <summary>How a weapon kind's name reads on a card.</summary>
public static class WeaponNames
{
    public static string Shown(string propsName) => propsName switch
    {
        nameof(Weapon.Shooter) => "Cannon",
        nameof(Weapon.FlameThrower) => "Flame thrower",
        "Spawn Rate" => "More pictures",
        _ => propsName,
    };
}
