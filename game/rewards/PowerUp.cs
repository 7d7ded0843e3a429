/*
 * Holds the data of one offerable card, along with the strings that name weapons, card types and
 * upgrades. Card compares with some of them by plain equality, so text from the power-up file has
 * to match in spelling and case.
 */
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>One card the game can offer: build a weapon or upgrade one of its stats.</summary>
public sealed class PowerUp
{
    public static readonly string SPAWN_RATE = "Spawn Rate";
    public static readonly string SPAWN_SPEED_UP = "Spawn Speed";
    /// <summary>
    /// Card treats any other type as an upgrade, so a misspelt "build" would not open build mode.
    /// </summary>
    public static readonly string BUILD_TYPE = "Build";
    public static readonly string UPGRADE_TYPE = "Upgrade";
    public static readonly string UPGRADE_SPEED = "Speed";
    public static readonly string UPGRADE_RANGE = "Range";
    public static readonly string UPGRADE_TARGET = "Target";
    public static readonly string UPGRADE_DAMAGE = "Damage";
    public static readonly string UPGRADE_SIZE = "Size";
    public static readonly string UPGRADE_MOVEMENT = "Movement";
    public static readonly string UPGRADE_ATTACK_SPEED = "Attack Speed";
    public static readonly string UPGRADE_RADIUS = "Radius";

    public string propsName = "";
    public string type = "";
    public string upgradeType = "";
    public string title1 = "";
    public string title2 = "";
    public Picture? upgradeImage;
    public Picture? boxImage;
}
