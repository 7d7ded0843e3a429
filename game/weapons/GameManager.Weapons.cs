using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

// Building weapons on tower slots and applying upgrade cards to the weapons of a kind.
public sealed partial class GameManager
{
    const float BUILD_FLIGHT_SECONDS = 0.3f;
    const float BUILD_DEPTH_TYPE_ZERO = -0.2f;
    const float BUILD_DEPTH_OTHER = -0.25f;
    const float SLOT_DEPTH = 0.5f;
    const float ATTACK_SPEED_UP = 0.2f;
    const float RADIUS_UP = 0.25f;
    /// <summary>Targets a Target card adds.</summary>
    public const int TARGET_UP = 1;
    /// <summary>Pictures at once that each run of a spawn-rate upgrade adds.</summary>
    public const int SPAWN_RATE_UP = 1;

    /// <summary>Builds a weapon of kind propsName on the slot: it flies in from the launch point on the slot's side.</summary>
    public void SpawnProps(string propsName, Tower _tower)
    {
        var level = currentLevelScript;
        var template = GetWeaponPrefabByName(propsName);
        if (level == null || template == null)
        {
            Log.Error($"Cannot build {propsName}: {(level == null ? "no level is running" : "no weapon template")}");
            return;
        }
        // Read before the slot is pushed back below; its x and y still serve for the launch side
        // and the landing point.
        var slot = _tower.Transform.Position;
        // Counted only once level and template are known, so a refused build uses up no place;
        // CanUpgrade compares this with maxTower.
        level.nTower++;
        var weapon = SceneObject.Instantiate(template);
        var props = weapon.GetComponent<Props>()!;
        // Parenting comes before the world position is set, because keepWorld: false lets the
        // parent move the weapon.
        weapon.Transform.SetParent(level.propsParent, keepWorld: false);
        weapon.SetActive(true);
        // Only an x of exactly 0 launches from the centre; 0.01 already counts as right.
        weapon.Transform.Position = slot.X > 0 ? level.posRight : slot.X == 0 ? level.posCenter : level.posLeft;
        float z = props.type == 0 ? BUILD_DEPTH_TYPE_ZERO : BUILD_DEPTH_OTHER;
        // The slot goes to z 0.5 and the weapon lands at -0.2 or -0.25, since lower z shows in
        // front.
        _tower.Transform.Position = new Vector3(slot.X, slot.Y, SLOT_DEPTH);
        var target = new Vector3(slot.X, slot.Y, z);
        // The weapon stays idle in flight: LaserGun's frame step and Flame.Scorch both do nothing
        // until isRunning is set.
        Tweens.Move(weapon.Transform, target, BUILD_FLIGHT_SECONDS).SetEase(Ease.Linear).OnComplete(() => props.isRunning = true);
        UpdateStateForNewSpawnedProps(props);
        runTimeProps.Add(props);
        level.DecreaseWeaponQuantityRemain(propsName);
        EffectManager.Instance.SpawnEffect(EffectManager.BUILD_TOWER_SUCCESS_FX, target);
    }

    public Template? GetWeaponPrefabByName(string weaponName) => Level.WeaponTemplate(weaponName);

    /// <summary>What building does to a new weapon: the barrels, range and size its kind has reached.</summary>
    public void UpdateStateForNewSpawnedProps(Props props)
    {
        props.UpgradeTarget();
        props.UpgradeRange();
        props.UpgradeSize();
    }

    public void Upgrade(string propsName, string upgradeType) => StartRoutine(UpgradeCoruetine(propsName, upgradeType));

    /// <summary>Waits until the card dialog has hidden, then applies one card to the kind's record and its live weapons.</summary>
    public IEnumerator UpgradeCoruetine(string propsName, string upgradeType)
    {
        yield return Wait.Until(() => isPowerUpHide);
        if (propsName == PowerUp.SPAWN_RATE)
        {
            if (currentLevelScript != null) currentLevelScript.maxBlockOnScreen += SPAWN_RATE_UP;
            isPowerUpHide = false;
            yield break;
        }
        PropsProperty? property = null;
        try { property = propsProperties.GetPropsPropertyByPropsName(propsName); }
        catch (Exception) { Log.Error("Error when try to get weapon property in GameManager"); }
        if (property == null)
        {
            Log.Info("Weapon property is null");
            yield break;
        }
        ApplyUpgrade(property, propsName, upgradeType);
        foreach (var props in runTimeProps)
            if (props.propsName == propsName)
                EffectManager.Instance.SpawnEffect(EffectManager.UPGRADE_SUCCESS_FX, props.Transform.Position);
        isPowerUpHide = false;
    }

    void ApplyUpgrade(PropsProperty property, string propsName, string upgradeType)
    {
        var steps = property.maxUpgrade;
        if (upgradeType == PowerUp.UPGRADE_DAMAGE)
        {
            property.damage += steps.damageUp;
            property.curUpgradeDamage++;
            ForEachLive(propsName, static p => p.UpgradeDamageAction());
        }
        else if (upgradeType == PowerUp.UPGRADE_SPEED)
        {
            property.moveSpeed += property.moveSpeed * steps.speedUp;
            property.rotateSpeed += property.rotateSpeed * steps.speedUp;
            property.curUpgradeSpeed++;
        }
        else if (upgradeType == PowerUp.UPGRADE_SIZE)
        {
            property.size += steps.sizeUp;
            property.curUpgradeSize++;
            ForEachLive(propsName, static p => p.UpgradeSizeAction());
        }
        else if (upgradeType == PowerUp.UPGRADE_RANGE)
        {
            if (property.type != 0) property.hitChargeRange += property.hitChargeRange * steps.rangeUp;
            else property.hitRange += property.hitRange * steps.rangeUp;
            ForEachLive(propsName, static p => p.UpgradeRange());
            property.curUpgradeRange++;
        }
        else if (upgradeType == PowerUp.UPGRADE_TARGET)
        {
            property.target += TARGET_UP;
            ForEachLive(propsName, static p => p.UpgradeTarget());
            property.curUpgradeTarget++;
        }
        else if (upgradeType == PowerUp.UPGRADE_ATTACK_SPEED)
        {
            property.attackSpeed += property.attackSpeed * ATTACK_SPEED_UP;
            property.curUpgradeAttackSpeed++;
        }
        else if (upgradeType == PowerUp.UPGRADE_RADIUS)
        {
            property.radius += property.radius * RADIUS_UP;
            property.curUpgradeRadius++;
        }
    }

    /// <summary>What one card of a stat adds, as a part of the stat's present value (0.2 is a fifth more); 0 for Target,
    /// which adds whole targets, and for any other text.</summary>
    public static float UpgradeShare(PropsProperty property, string upgradeType)
    {
        var steps = property.maxUpgrade;
        if (upgradeType == PowerUp.UPGRADE_DAMAGE) return property.damage > 0 ? steps.damageUp / property.damage : 0f;
        if (upgradeType == PowerUp.UPGRADE_SPEED) return steps.speedUp;
        if (upgradeType == PowerUp.UPGRADE_SIZE) return property.size > 0 ? steps.sizeUp / property.size : 0f;
        if (upgradeType == PowerUp.UPGRADE_RANGE) return steps.rangeUp;
        if (upgradeType == PowerUp.UPGRADE_ATTACK_SPEED) return ATTACK_SPEED_UP;
        if (upgradeType == PowerUp.UPGRADE_RADIUS) return RADIUS_UP;
        return 0f;
    }

    /// <summary>
    /// The action must not add to or remove from runTimeProps, which is being walked here.
    /// </summary>
    void ForEachLive(string propsName, Action<Props> action)
    {
        foreach (var props in runTimeProps)
            if (props.propsName == propsName) action(props);
    }

    /// <summary>Whether a card of this kind can be offered now.</summary>
    public bool CanUpgrade(string propsName, string type, string upgradeType)
    {
        var property = propsProperties.GetPropsPropertyByPropsName(propsName);
        if (upgradeType == PowerUp.SPAWN_SPEED_UP) return true;
        // Build cards depend on free places alone, so a kind without a record can still be
        // offered.
        if (type == PowerUp.BUILD_TYPE) return currentLevelScript != null && currentLevelScript.nTower < currentLevelScript.maxTower;
        return property != null && property.CanUpgrade(upgradeType);
    }

    /// <summary>One fresh stats record per weapon kind of the level, read from the templates' stats without building them.</summary>
    public void RebuildWeaponStats()
    {
        var properties = new List<PropsProperty>();
        if (currentLevelScript != null)
            foreach (var template in currentLevelScript.props)
            {
                // Empty entries and unknown templates are skipped, leaving that kind without a
                // record.
                if (template == null || WeaponTemplates.Find(template) is not { } source) continue;
                var property = new PropsProperty();
                property.SetData(source.Name, source.Stats);
                properties.Add(property);
            }
        // Replaces the whole set, so upgrades from earlier cards are dropped; with no level the
        // set becomes empty.
        propsProperties.SetProPertiesData(properties);
    }
}
