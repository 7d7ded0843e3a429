using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A tower slot of a level; its weapon adds to the level's catalogue but does not restrict what is built on it.</summary>
public sealed class Tower : Component
{
    public bool isHaveProps;
    public Weapon weapon;

    public string WeaponName() => weapon.ToString();
}
