using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The saw's blade: a trigger that hits a tile still in a shape when the cooldown allows; anything it touches
/// restarts the cooldown.</summary>
public sealed class SawBlade : Component
{
    const float SMALLEST_RADIUS = 0.05f;
    const float SHRINK_STEP = 0.005f;

    public float timer;
    public Saw saw = null!;
    public SphereCollider? colli;

    protected override void OnFrame() => timer += Time.DeltaTime;

    protected override void OnTriggerEnter(Collider other)
    {
        var record = saw._propsProperty;
        if (!saw.isRunning || record == null || timer < record.cooldown) return;
        timer = 0f;
        try
        {
            if (other.Owner.Tag == Tile.TAG && other.Owner.GetComponent<Tile>() is { hasDetach: false } tile)
                saw.Hit(tile, record.damage);
        }
        catch (Exception) { Log.Error("Error when tile taken damage at SawBlade"); }
    }

    /// <summary>Each Size or Damage card trims the blade's reach a little, never below a minimum.</summary>
    public void UpgradeSizeAction()
    {
        colli ??= GetComponent<SphereCollider>();
        if (colli == null || colli.Radius <= SMALLEST_RADIUS) return;
        colli.Radius -= SHRINK_STEP;
    }
}
