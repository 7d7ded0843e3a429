using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Reads the weapon file and registers one template per weapon ("Prefabs/Props/" + name), each with its stats
/// readable without building the weapon.</summary>
public static class WeaponTemplates
{
    public const string WEAPON_FILE = "weapons/weapons.json";

    /// <summary>How each kind's template is built from its entry.</summary>
    static readonly Dictionary<string, Func<WeaponTemplate, SceneObject>> Builders = new(StringComparer.Ordinal)
    {
        [nameof(Weapon.Saw)] = SawTemplate.Build,
        [nameof(Weapon.Shredder)] = ShredderTemplate.Build,
        [nameof(Weapon.Lightning)] = LightningTemplate.Build,
        [nameof(Weapon.FlameThrower)] = FlameThrowerTemplate.Build,
        [nameof(Weapon.Shooter)] = ShooterTemplate.Build,
        [nameof(Weapon.Laser)] = LaserTemplate.Build,
    };

    static readonly PerRuntime<Dictionary<Template, WeaponTemplate>> Registered = new(static () => new());

    static Dictionary<Template, WeaponTemplate> ByTemplate => Registered.Required;

    public static void Register()
    {
        ByTemplate.Clear();
        var file = ContentFile.Read<WeaponFile>(WEAPON_FILE, "no weapon can be built");
        if (file == null) return;
        foreach (var content in ContentFile.Present(file.Weapons, $"Weapon file {WEAPON_FILE}"))
        {
            if (!Builders.TryGetValue(content.Name, out var build))
            {
                Log.Error($"Weapon file {WEAPON_FILE}: no weapon kind is called \"{content.Name}\"; left out");
                continue;
            }
            Add(new WeaponTemplate(content, build));
        }
    }

    /// <summary>Registers a template at its path, replacing one of the same name.</summary>
    public static void Add(WeaponTemplate weapon)
    {
        Template template = weapon.Build;
        Resources.Register(ResourcePaths.PROPS_ROOT + weapon.Name, template);
        ByTemplate[template] = weapon;
    }

    /// <summary>The weapon template behind a registered template, or null for any other.</summary>
    public static WeaponTemplate? Find(Template template) => ByTemplate.GetValueOrDefault(template);

    /// <summary>The weapon template of a kind by its name ("Prefabs/Props/" + name), or null when there is none.</summary>
    public static WeaponTemplate? Named(string weaponName) =>
        Resources.LoadTemplate(ResourcePaths.PROPS_ROOT + weaponName) is { } template ? Find(template) : null;
}

/// <summary>One weapon template: its entry, the stats it gives every weapon built from it, and its builder.</summary>
public sealed class WeaponTemplate
{
    static readonly JsonSerializerOptions PartsJson = new() { PropertyNameCaseInsensitive = true };

    readonly Func<WeaponTemplate, SceneObject> _build;
    object? _parts;

    public WeaponTemplate(WeaponContent content, Func<WeaponTemplate, SceneObject> build)
    {
        Content = content;
        _build = build;
        Picture = string.IsNullOrEmpty(content.Picture) ? null : Resources.LoadPicture(content.Picture);
        if (Picture == null) Log.Error($"Weapon {content.Name}: picture \"{content.Picture}\" is missing; its cards show none");
        Stats = new Props();
        ApplyStats(Stats);
    }

    public WeaponContent Content { get; }
    public string Name => Content.Name;
    public Picture? Picture { get; }

    /// <summary>The template's stats, as the weapons built from it carry them.</summary>
    public Props Stats { get; }

    public SceneObject Build() => _build(this);

    /// <summary>The entry's numbers onto a weapon; every weapon of the template shares its caps record.</summary>
    public void ApplyStats(Props props)
    {
        var c = Content;
        props.propsName = c.Name;
        props.type = c.Type;
        props.moveHorizontalDir = c.MoveHorizontalDir;
        props.moveVerticalDir = c.MoveVerticalDir;
        props.moveSpeed = c.MoveSpeed;
        props.rotateSpeed = c.RotateSpeed;
        props.hitRange = c.HitRange;
        props.hitChargeRange = c.HitChargeRange;
        props.size = c.Size;
        props.cooldown = c.Cooldown;
        props.radius = c.Radius;
        props.damage = c.Damage;
        props.attackSpeed = c.AttackSpeed;
        props.isUpgradeTarget = c.IsUpgradeTarget;
        props.isUpgradeTargetCharge = c.IsUpgradeTargetCharge;
        props.maxUpgrade = c.MaxUpgrade;
        props.propsSprite = Picture;
    }

    /// <summary>The kind's own part of the entry, read once; a missing or unreadable part is logged and gives the defaults.</summary>
    public T Parts<T>() where T : class, new()
    {
        if (_parts is T parts) return parts;
        parts = new T();
        if (Content.Parts.ValueKind != JsonValueKind.Undefined)
        {
            try { parts = Content.Parts.Deserialize<T>(PartsJson) ?? parts; }
            catch (JsonException e) { Log.Error($"Weapon {Name}: its parts are unreadable ({e.Message}); using the defaults"); }
        }
        _parts = parts;
        return parts;
    }

    /// <summary>The weapon's root object: named as the template, carrying the kind's component with the template's stats
    /// and a kinematic body, so its triggers move with it and meet shapes even while they rest.</summary>
    public T Root<T>() where T : Props, new()
    {
        var root = new SceneObject(Name) { Layer = FieldLayers.WEAPON };
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var props = root.AddComponent<T>();
        ApplyStats(props);
        return props;
    }

    /// <summary>A child object on the weapons' layer (triggers must be on it to meet only tiles).</summary>
    public static SceneObject Part(string name, Transform? parent) => new(name, parent) { Layer = FieldLayers.WEAPON };
}
