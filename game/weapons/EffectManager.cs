using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Turns an effect name into a playing particle effect in the field.</summary>
public sealed class EffectManager : Component
{
    public const string TAP_FX = "TapFx";
    public const string BUILD_TOWER_SUCCESS_FX = "BuildTowerSuccessFx";
    public const string UPGRADE_SUCCESS_FX = "UpgradeSuccessFx";
    public const string LASER_FX = "LaserFx";
    public const string FLAME_FX = "FlameFx";
    public const string EXPLODE_BALL_FX = "ExplodeBallFx";

    static readonly PerRuntime<EffectManager> Instances = new();

    public static EffectManager Instance { get => Instances.Value!; set => Instances.Value = value; }

    public List<Effect> effects = new();
    public Picture? upgradeImage;

    protected override void OnCreate() => Instance = this;

    /// <summary>Every entry of that name plays at the position, under the level's body.</summary>
    public void SpawnEffect(string eName, Vector3 position)
    {
        foreach (var effect in effects)
            if (effect.name == eName) Place(effect, position, null);
    }

    /// <summary>As the position form, each copy scaled uniformly first.</summary>
    public void SpawnEffect(string eName, Vector3 position, float scale)
    {
        foreach (var effect in effects)
            if (effect.name == eName) Place(effect, position, scale);
    }

    /// <summary>The first entry of that name plays at the position under the given parent; null when there is none.</summary>
    public Transform? SpawnEffect(string eName, Vector3 position, Transform parent)
    {
        foreach (var effect in effects)
        {
            if (effect.name != eName || effect.particle == null) continue;
            var copy = SceneObject.Instantiate(effect.particle);
            copy.Transform.Position = position;
            copy.Transform.SetParent(parent, keepWorld: true);
            copy.GetComponent<ParticleEmitter>()?.Play();
            return copy.Transform;
        }
        return null;
    }

    static void Place(Effect effect, Vector3 position, float? scale)
    {
        if (effect.particle == null) return;
        var copy = SceneObject.Instantiate(effect.particle);
        if (scale is { } s) copy.Transform.LocalScale = new Vector3(s);
        copy.Transform.Position = position;
        copy.Transform.SetParent(GameManager.Instance.currentLevelScript?.body, keepWorld: true);
        copy.GetComponent<ParticleEmitter>()?.Play();
    }
}
