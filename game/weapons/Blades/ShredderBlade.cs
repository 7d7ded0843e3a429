using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>One shredder blade: a trigger that hits every tile still in a shape that enters it, even in flight.</summary>
public sealed class ShredderBlade : Component
{
    /// <summary>Set on the template; a blade added by an upgrade finds its shredder above it.</summary>
    public Shredder? shredder;

    protected override void OnTriggerEnter(Collider other)
    {
        try
        {
            shredder ??= GetComponentInParent<Shredder>();
            var record = shredder?._propsProperty;
            if (record != null && other.Owner.Tag == Tile.TAG && other.Owner.GetComponent<Tile>() is { hasDetach: false } tile)
                shredder!.Hit(tile, record.damage);
        }
        catch (Exception) { Log.Error("Error when Tile taken damage at ShredderBlade"); }
    }
}
