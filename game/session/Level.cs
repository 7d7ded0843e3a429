/*
 * Holds the shared state of one running level: weapon quotas, tower slots, spawn positions and
 * targets. On creation it finds its child objects by name, then counts the towers into the weapon
 * catalogue, from which the buildable names and templates follow. LevelEditor instantiates it,
 * sets the level number and, past the last template, the targets too, then reads the catalogue's
 * names to gather power-ups. DecreaseWeaponQuantityRemain later draws the quotas down.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The running level's shared record: targets, weapon catalogue and quotas, tower slots, offers waiting and block limit.</summary>
public sealed class Level : Component
{
    public int level;
    /// <summary>
    /// EMap has no member for zero, so an unset field would give MapName "0" instead of a template
    /// name.
    /// </summary>
    public EMap map = EMap.Map1;
    public MapTopping mapTopping;
    public DefaultTowerStartGame defaultTowerStartGame = DefaultTowerStartGame.DEFAULT;
    public int numberOfTile;
    public int coinStreakPoint;
    public int nTower;
    public int maxTower;
    public List<Tower> towers = new();
    public List<WeaponInGame> weapons = new();
    public List<string> settedWeapon = new();
    public List<string> remainWeapon = new();
    /// <summary>
    /// Runs parallel to weapons, with null where a template is missing; remainWeapon loses names as
    /// quotas run out, so its indexes drift from both.
    /// </summary>
    public List<Template?> props = new();
    public Vector3 posLeft, posCenter, posRight;
    public List<Picture> shapeSprites = new();
    public Transform? propsParent;
    public Transform? body;
    public int cachedPowerUp;
    public int maxBlockOnScreen = 4;

    protected override void OnCreate()
    {
        var spawnPoints = Owner.Find("DefaultSpawnPosition");
        if (spawnPoints != null)
        {
            posLeft = WorldPositionOf(spawnPoints, "Left");
            posCenter = WorldPositionOf(spawnPoints, "Center");
            posRight = WorldPositionOf(spawnPoints, "Right");
        }
        propsParent = Owner.Find("Props")?.Transform;
        body = Owner.Find("Body")?.Transform;
        LoadTower();
        // Must follow LoadTower, which fills towers; taken earlier, the limit could miss slots and
        // IsHaveTowerSlot would refuse builds.
        maxTower = towers.Count;
    }

    static Vector3 WorldPositionOf(SceneObject parent, string child) => parent.Find(child)?.Transform.Position ?? Vector3.Zero;

    /// <summary>
    /// Appends to the lists without clearing them, so a second call would count each tower again.
    /// </summary>
    public void LoadTower()
    {
        var slots = Owner.Find("Towers");
        if (slots != null)
            foreach (var child in slots.Transform.Children)
                if (child.Owner.GetComponent<Tower>() is { } tower) towers.Add(tower);

        foreach (var tower in towers)
        {
            string name = tower.WeaponName();
            bool matched = false;
            // Quotas already listed grow by one per matching tower: a Saw entry of 1 plus two Saw
            // towers gives 3. Without an entry, the first tower creates one at 1 and the second
            // makes it 2.
            foreach (var entry in weapons)
                if (entry.weaponName == name) { entry.quantity++; matched = true; }
            if (!matched) weapons.Add(new WeaponInGame(name));
        }

        foreach (var entry in weapons)
        {
            remainWeapon.Add(entry.weaponName);
            var template = GetPropsPrefabByName(entry.weaponName);
            // The entry stays, as the level names it; nothing is offered or built for it.
            if (template == null) Log.Error($"Level {level}: no weapon template for \"{entry.weaponName}\"; nothing of it can be built");
            props.Add(template);
        }
    }

    public bool IsSettedUpWeapon(string weaponName) => settedWeapon.Contains(weaponName, StringComparer.Ordinal);

    public bool IsHaveTowerSlot() => nTower < maxTower;

    /// <summary>A random picture of the level, or null when the level has none.</summary>
    public Picture? RandomShapeSprite() =>
        shapeSprites.Count == 0 ? null : shapeSprites[RandomSource.Range(0, shapeSprites.Count)];

    public string MapName() => map.ToString();

    public string ToppingName() => mapTopping.ToString();

    public void IncreaseCachedPowerUp()
    {
        if (cachedPowerUp < 0) cachedPowerUp = 0;
        cachedPowerUp++;
    }

    public void DecreaseCachedPowerUp()
    {
        if (cachedPowerUp > 0) cachedPowerUp--;
        else cachedPowerUp = 0;
    }

    /// <summary>Books one built weapon against the level's quota.</summary>
    public void DecreaseWeaponQuantityRemain(string weaponName)
    {
        bool alreadySet = false;
        foreach (var entry in weapons)
        {
            if (entry.weaponName != weaponName) continue;
            entry.quantity--;
            // Tests for exactly zero, so the name leaves on the build that uses up the quota;
            // later bookings only push the quantity negative.
            if (entry.quantity == 0) remainWeapon.Remove(weaponName);
            if (settedWeapon.Contains(weaponName)) alreadySet = true;
        }
        if (!alreadySet) settedWeapon.Add(weaponName);
    }

    public Template? GetPropsPrefabByName(string weaponName) => WeaponTemplate(weaponName);

    /// <summary>The template of a weapon kind, by its name; null when there is none.</summary>
    public static Template? WeaponTemplate(string weaponName) => Resources.LoadTemplate(ResourcePaths.PROPS_ROOT + weaponName);
}
