/*
 * Plain data read by field from the weapon file and shared by a template's weapons; against a cap
 * of 20, CanUpgrade passes a count of 19 but refuses 20.
 */
namespace Gearfall.Game;

/// <summary>Upgrade caps and step sizes of one weapon kind.</summary>
public sealed class MaxUpgrade
{
    public int maxUpgradeSpeed = 20;
    public int maxUpgradeAttackSpeed = 20;
    public int maxUpgradeRadius = 20;
    public int maxUpgradeTarget = 20;
    public int maxUpgradeDamage = 20;
    public int maxUpgradeRange = 20;
    public int maxUpgradeSize = 20;
    public float damageUp = 0.25f;
    public float speedUp = 0.25f;
    public float rangeUp = 0.25f;
    public float sizeUp = 0.25f;
}
