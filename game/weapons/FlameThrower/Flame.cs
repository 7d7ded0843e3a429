using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The trigger along one flame: a tile entering it takes one hit of the weapon's damage.</summary>
public sealed class Flame : Component
{
    public Props? flameThrower;

    protected override void OnTriggerEnter(Collider other)
    {
        try { Scorch(flameThrower, other); }
        catch (Exception) { Log.Error("Error when tile took damage at flame thrower"); }
    }

    /// <summary>One hit on a tile entering a running weapon's flame or nozzle; a failed hit is only noted.</summary>
    internal static void Scorch(Props? weapon, Collider other)
    {
        if (weapon is not { isRunning: true, _propsProperty: not null } || other.Owner.Tag != Tile.TAG) return;
        if (other.Owner.GetComponent<Tile>() is not { } tile) return;
        try { weapon.SendDamage(tile); }
        catch (Exception e) { Log.Info(e.Message); }
    }
}
