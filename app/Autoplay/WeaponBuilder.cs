using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>--build-weapons: at each level start, every free slot gets the weapon its slot names, built the way a slot
/// marker builds one (without the marker's interstitial), so weapons can be seen and measured before any card is taken.</summary>
public sealed class WeaponBuilder : Component
{
    Level? _builtFor;

    protected override void OnFrame()
    {
        if (GameManager.Instance is not { } game || !game.Exists) return;
        var level = game.currentLevelScript;
        if (level == null || level == _builtFor || !level.Exists || game.state != GameState.PLAYING) return;
        _builtFor = level;
        foreach (var tower in level.towers) Build(game, level, tower);
    }

    void Build(GameManager game, Level level, Tower tower)
    {
        string kind = tower.WeaponName();
        if (tower.isHaveProps || !level.IsHaveTowerSlot() || !level.remainWeapon.Contains(kind) || game.GetWeaponPrefabByName(kind) == null) return;
        tower.isHaveProps = true;
        game.SpawnProps(kind, tower);
    }
}
