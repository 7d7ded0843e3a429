namespace Gearfall.Game;

/// <summary>A card's effect in words and figures, taken from the upgrade rules and the running level's stats record.</summary>
public static class CardWords
{
    public const string BUILD = "on a free slot";
    public const string MORE_PICTURES = "more pictures come";

    /// <summary>"+20% · 2 / 5": what one card adds, and the stat's upgrades with this card of its cap; a build card's slot;
    /// a spawn-speed card's pictures at once, now and after ("4 → 6 at once").</summary>
    public static string For(string propsName, string type, string upgradeType)
    {
        if (type == PowerUp.BUILD_TYPE) return BUILD;
        var game = GameManager.Instance;
        if (propsName == PowerUp.SPAWN_RATE)
        {
            // The card's name line already says "More pictures"; the strip says how many come at once, now and after.
            if (game.currentLevelScript is not { } level) return MORE_PICTURES;
            int now = level.maxBlockOnScreen;
            return $"{now} \u2192 {now + GameManager.SPAWN_RATE_UP * Card.UpgradeRuns(propsName, type)} at once";
        }
        if (game.propsProperties.GetPropsPropertyByPropsName(propsName) is not { } property) return "";
        var (taken, cap) = property.UpgradeProgress(upgradeType);
        string adds = upgradeType == PowerUp.UPGRADE_TARGET
            ? $"+{GameManager.TARGET_UP} target"
            : $"+{MathF.Round(GameManager.UpgradeShare(property, upgradeType) * 100f):0}%";
        return $"{adds} \u00b7 {taken + 1} / {cap}";
    }
}
