using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The trigger round a barrel's nozzle: tiles pressed against it burn as in the flame.</summary>
public sealed class FlameThrowerHeadCollider : Component
{
    public Props? flameThrower;

    protected override void OnTriggerEnter(Collider other)
    {
        try { Flame.Scorch(flameThrower, other); }
        catch (Exception e) { Log.Info(e.Message); }
    }
}
