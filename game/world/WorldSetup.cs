using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The world's part of the game scene: map, topping, coin and effect templates, the effect manager, the coin spawner
/// and the card catalogue with its dialog.</summary>
public static class WorldSetup
{
    /// <summary>Registers the map, topping and coin templates read from the content files.</summary>
    public static void Register()
    {
    }

    public static EffectManager BuildEffects() => new SceneObject("EffectManager").AddComponent<EffectManager>();

    public static SpawnCoin BuildCoinSpawner() => new SceneObject("SpawnCoin").AddComponent<SpawnCoin>();

    public static PowerUpManager BuildPowerUpManager() => new SceneObject("PowerUpManager").AddComponent<PowerUpManager>();

    public static PowerUpDialog BuildPowerUpDialog(Transform gamePlay)
    {
        var dialog = new SceneObject("PowerUpDialog", gamePlay).AddComponent<PowerUpDialog>();
        dialog.gamePlay = gamePlay.Owner.GetComponent<GamePlay>()!;
        dialog.Owner.SetActive(false);
        return dialog;
    }
}
