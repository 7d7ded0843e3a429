namespace Gearfall.Game;

/// <summary>A catalogue entry: a weapon name and how many more of it may be built.</summary>
public sealed class WeaponInGame(string weaponName)
{
    public string weaponName = weaponName;
    public int quantity = 1;
}
