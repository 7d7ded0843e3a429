using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Holds the card catalogue of the game scene.</summary>
public sealed class PowerUpManager : Component
{
    public const string BUILD_TYPE = "Build";
    public const string UPGRADE_TYPE = "Upgrade";

    public static PowerUpManager Instance = null!;

    public PowerUpScripableObject powerUpsScriptable = new();

    protected override void OnCreate() => Instance = this;
}
