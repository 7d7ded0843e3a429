using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Holds the card catalogue of the game scene.</summary>
public sealed class PowerUpManager : Component
{
    public const string BUILD_TYPE = "Build";
    public const string UPGRADE_TYPE = "Upgrade";

    static readonly PerRuntime<PowerUpManager> Instances = new();

    public static PowerUpManager Instance { get => Instances.Value!; set => Instances.Value = value; }

    public PowerUpScripableObject powerUpsScriptable = new();

    protected override void OnCreate() => Instance = this;

    public List<PowerUp>? GetAllPowerUpOf(List<string> props) => powerUpsScriptable.GetAllPowerUp(props);

    /// <summary>A build card by weapon alone; any other card by weapon, type and stat; null when there is none.</summary>
    public PowerUp? GetPowerUp(string propsName, string type, string upgradeType)
    {
        foreach (var p in powerUpsScriptable.powerUps)
        {
            if (p.propsName != propsName || p.type != type) continue;
            if (type == PowerUp.BUILD_TYPE || p.upgradeType == upgradeType) return p;
        }
        return null;
    }
}
