using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A glowing ball at a bolt's end: it hits every tile that touches it, then clears its bolt line and goes.</summary>
public sealed class LightningBall : Component
{
    const float DEPTH = -0.5f;

    public PropsProperty? _propsProperty;
    public ThunderLineController? _dynamicThunder;
    /// <summary>The weapon that fired it, through which its hits are counted.</summary>
    public Lightning? lightning;

    public void Explode(float duration, ThunderLineController dynamicThunder, Transform target, PropsProperty propsProperty)
    {
        _propsProperty = propsProperty;
        _dynamicThunder = dynamicThunder;
        Transform.LocalScale = new Vector3(propsProperty.radius * Transform.LocalScale.X);
        var at = target.Position;
        Transform.Position = new Vector3(at.X, at.Y, DEPTH);
        StartRoutine(DestroyAfter(duration));
    }

    public IEnumerator DestroyAfter(float duration)
    {
        yield return Wait.Seconds(duration);
        _dynamicThunder?.StopBeat();
        SceneObject.Destroy(Owner);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        try
        {
            if (_propsProperty != null && lightning != null && other.Owner.Tag == Tile.TAG && other.Owner.GetComponent<Tile>() is { } tile)
                lightning.Hit(tile, _propsProperty.damage);
        }
        // A tile torn down as it touched is skipped.
        catch (Exception e) { Dropped.Note("LightningBall.OnTriggerEnter", e); }
    }
}
