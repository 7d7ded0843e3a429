/*
 * Starts its own countdown on its first frame, and destroys its object once the shrink is over.
 */
using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A coin in the field: it shows for a second, then shrinks away.</summary>
public sealed class SpawnedCoin : Component
{
    const float LIFE_SECONDS = 1f;
    const float SHRINK_SECONDS = 0.3f;

    public int value;

    protected override void OnFirstFrame()
    {
        FieldFeedback.CoinPopped(this);
        StartRoutine(DestroyCoin());
    }

    public IEnumerator DestroyCoin()
    {
        yield return Wait.Seconds(LIFE_SECONDS);
        var collider = GetComponentInChildren<Collider>();
        // Switched off before the shrink, so a coin on its way out no longer collides with
        // anything.
        if (collider != null) collider.Enabled = false;
        Tweens.ScaleThen(Transform, Vector3.Zero, SHRINK_SECONDS, Tweens.DestroyObject, Owner);
    }
}
