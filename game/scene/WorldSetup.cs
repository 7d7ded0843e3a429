using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The world's part of the game scene: map, topping, coin and effect templates, the effect manager, the coin spawner
/// and the card catalogue with its dialog.</summary>
public static class WorldSetup
{
    /// <summary>Coins spring up from about the gears' height, over the lower funnel, where every window shows them;
    /// in front of the field so nothing hides them.</summary>
    public static readonly Vector3 CoinSpawnPoint = new(0, -9f, -1f);

    /// <summary>Reads the world's content files and registers its templates; call it in each new runtime before the scene is built.</summary>
    public static void Register()
    {
        MapTemplates.Register();
        CoinTemplates.Register();
        EffectTemplates.Register();
        WeaponTemplates.Register();
        CardTemplate.Register();
    }

    public static EffectManager BuildEffects()
    {
        var manager = new SceneObject("EffectManager").AddComponent<EffectManager>();
        manager.effects.AddRange(EffectTemplates.Effects);
        return manager;
    }

    public static SpawnCoin BuildCoinSpawner()
    {
        var spawner = new SceneObject("SpawnCoin");
        spawner.Transform.Position = CoinSpawnPoint;
        return spawner.AddComponent<SpawnCoin>();
    }

    public static PowerUpManager BuildPowerUpManager()
    {
        var manager = new SceneObject("PowerUpManager").AddComponent<PowerUpManager>();
        manager.powerUpsScriptable = PowerUpCatalogue.Read();
        return manager;
    }
}
