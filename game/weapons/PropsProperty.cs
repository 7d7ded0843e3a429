namespace Gearfall.Game;

/// <summary>The live, upgradable stats shared by all weapons of one kind in a level.</summary>
public sealed class PropsProperty
{
    public string propsName = "";
    public int type;
    public float moveHorizontalDir;
    public float moveVerticalDir;
    public float moveSpeed;
    public float rotateSpeed;
    public float hitRange;
    public float hitChargeRange;
    public float flameRange;
    public float cooldown;
    public float radius;
    public float size;
    public float damage;
    public float attackSpeed;
    public int target;
    public MaxUpgrade maxUpgrade = new();
    public int curUpgradeSpeed;
    public int curUpgradeAttackSpeed;
    public int curUpgradeRadius;
    public int curUpgradeTarget;
    public int curUpgradeDamage;
    public int curUpgradeRange;
    public int curUpgradeSize;

    /// <summary>Fills the record from a weapon template: stats copied, one barrel, no upgrades yet.</summary>
    public void SetData(Props props) => SetData(props.Owner.Name, props);

    /// <summary>As SetData(props), for stats read from a template without building it.</summary>
    public void SetData(string templateName, Props props)
    {
        propsName = templateName;
        type = props.type;
        moveHorizontalDir = props.moveHorizontalDir;
        moveVerticalDir = props.moveVerticalDir;
        moveSpeed = props.moveSpeed;
        rotateSpeed = props.rotateSpeed;
        hitRange = props.hitRange;
        hitChargeRange = props.hitChargeRange;
        cooldown = props.cooldown;
        damage = props.damage;
        attackSpeed = props.attackSpeed;
        radius = props.radius;
        size = props.size;
        target = 1;
        maxUpgrade = props.maxUpgrade;
    }

    /// <summary>Whether the stat named by a card is still below its cap; false for any other text.</summary>
    public bool CanUpgrade(string upgradeType) => UpgradeProgress(upgradeType) is var (taken, cap) && taken < cap;

    /// <summary>Upgrades of the stat named by a card taken so far, and its cap; (0, 0) for any other text.</summary>
    public (int Taken, int Cap) UpgradeProgress(string upgradeType) => upgradeType switch
    {
        "Attack Speed" => (curUpgradeAttackSpeed, maxUpgrade.maxUpgradeAttackSpeed),
        "Damage" => (curUpgradeDamage, maxUpgrade.maxUpgradeDamage),
        "Radius" => (curUpgradeRadius, maxUpgrade.maxUpgradeRadius),
        "Range" => (curUpgradeRange, maxUpgrade.maxUpgradeRange),
        "Size" => (curUpgradeSize, maxUpgrade.maxUpgradeSize),
        "Speed" => (curUpgradeSpeed, maxUpgrade.maxUpgradeSpeed),
        "Target" => (curUpgradeTarget, maxUpgrade.maxUpgradeTarget),
        _ => (0, 0),
    };
}
