using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Base of every weapon built on a tower slot: its template stats, its barrels and the upgrade actions.
/// The weapon kinds override the actions; the base ones change nothing yet.</summary>
public class Props : Component
{
    public string propsName = "";
    public int type;
    public float moveHorizontalDir;
    public float moveVerticalDir;
    public float moveSpeed;
    public float rotateSpeed;
    public float hitRange;
    public float hitChargeRange;
    public float size;
    public float cooldown;
    public float radius;
    public float damage;
    public float attackSpeed;
    public bool isUpgradeTarget;
    public bool isUpgradeTargetCharge;
    public PropsProperty? _propsProperty;
    public Picture? propsSprite;
    public List<Transform> propsTile = new();
    public Template? propsTilePrefab;
    public Transform? propsTileHolder;
    public MaxUpgrade maxUpgrade = new();
    public bool isRunning;

    public virtual void SendDamage(Tile tile) => tile.DamageReceived(_propsProperty!.damage);

    public virtual void UpdateProperties() { }

    public virtual void UpgradeTarget() { }

    public void UpgradeRange() { }

    public virtual void UpgradeSizeAction() { }

    public virtual void UpgradeDamageAction() { }

    public virtual void UpgradeSize() { }
}
