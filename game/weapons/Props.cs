using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Base of every weapon built on a tower slot: its template stats, its barrels and the upgrade actions through
/// which an upgrade of its kind reaches it.</summary>
public class Props : Component
{
    public const string HOLDER_NAME = "PropsTileHolder";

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

    /// <summary>The creation step; a weapon whose holder sits elsewhere overrides it.</summary>
    protected override void OnCreate() => propsTileHolder = Owner.Find(HOLDER_NAME)?.Transform;

    /// <summary>The running level's stats record of this weapon's kind; null when the table has none.</summary>
    protected void FetchProperty() => _propsProperty = GameManager.Instance.propsProperties.GetPropsPropertyByPropsName(propsName);

    public virtual void SendDamage(Tile tile) => Hit(tile, _propsProperty!.damage);

    /// <summary>Every weapon's damage goes through here, so a run can count the hits of each kind.</summary>
    public void Hit(Tile tile, float amount)
    {
        TilesLoosened.Hit(tile, amount, propsName);
        WeaponHits.Count(propsName);
    }

    public virtual void UpdateProperties() { }

    public void UpgradeTarget()
    {
        FetchProperty();
        if (_propsProperty == null || propsTile.Count >= _propsProperty.target || !isUpgradeTarget) return;
        if (isUpgradeTargetCharge) UpgradeTargetForHitChargeAttack();
        else UpgradeTargetForHitAttack();
    }

    /// <summary>One more barrel, placed at the holder.</summary>
    protected virtual void UpgradeTargetForHitChargeAttack()
    {
        if (propsTilePrefab == null || propsTileHolder == null) return;
        var barrel = SceneObject.Instantiate(propsTilePrefab);
        barrel.Transform.Position = propsTileHolder.Position;
        barrel.Transform.LocalScale = Vector3.One;
        barrel.Transform.SetParent(propsTileHolder, keepWorld: false);
        if (!barrel.ActiveSelf) barrel.SetActive(true);
        propsTile.Add(barrel.Transform);
    }

    /// <summary>The barrels spread as an evenly turned fan, grown to the record's barrel count.</summary>
    protected virtual void UpgradeTargetForHitAttack()
    {
        int target = _propsProperty!.target;
        if (propsTile.Count == target || propsTile.Count == 0) return;
        // Whole degrees: seven barrels turn 51 degrees apart and leave a wider gap after the last.
        var step = Angles.AboutZ(360 / target);
        for (int i = 1; i < propsTile.Count; i++) propsTile[i].Rotation = propsTile[i - 1].Rotation * step;
        if (propsTilePrefab == null) return;
        var first = propsTile[0];
        while (propsTile.Count < target)
        {
            var barrel = SceneObject.Instantiate(propsTilePrefab);
            barrel.Transform.Position = first.Position;
            barrel.Transform.SetParent(propsTileHolder, keepWorld: true);
            barrel.Transform.Rotation = propsTile[^1].Rotation * step;
            propsTile.Add(barrel.Transform);
            barrel.Transform.LocalScale = first.LocalScale;
        }
    }

    public void UpgradeRange()
    {
        FetchProperty();
        if (_propsProperty == null) return;
        if (type != 0) UpgradeScaleTypeOne();
        else if (propsTileHolder != null) UpgradeRangeTypeZero();
        else Transform.LocalScale = new Vector3(_propsProperty.hitRange);
    }

    protected virtual void UpgradeRangeTypeZero() => propsTileHolder!.LocalScale = new Vector3(_propsProperty!.hitRange);

    protected virtual void UpgradeScaleTypeOne() { }

    public virtual void UpgradeSizeAction() { }

    public virtual void UpgradeDamageAction() { }

    public virtual void UpgradeSize() { }

    /// <summary>Whether the weapon may act this frame: built, with stats, and the game playing.</summary>
    protected bool IsPlaying => isRunning && _propsProperty != null && GameManager.Instance.state == GameState.PLAYING;

    /// <summary>One frame of spin about the own z axis at the record's speed.</summary>
    protected void Spin() => Transform.Rotate(_propsProperty!.rotateSpeed * Time.DeltaTime);
}
