/*
 * Starts a delayed destroy of its owner on the first frame, reading isDestroy and destroyAfter
 * only then, so later changes to either have no effect.
 */
using System.Collections;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Removes its short-lived object after a delay.</summary>
public sealed class VFX : Component
{
    public float destroyAfter = 1f;
    public bool isDestroy = true;

    protected override void OnFirstFrame()
    {
        if (isDestroy) StartRoutine(DestroyAfter(destroyAfter));
    }

    public IEnumerator DestroyAfter(float duration)
    {
        yield return Wait.Seconds(duration);
        SceneObject.Destroy(Owner);
    }
}
