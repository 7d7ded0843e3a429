using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A highlight that grows and fades under the hand, over and over, so the spot to tap stands out.</summary>
public sealed class BuildWeaponHintFocus : Component
{
    const float GROW_SECONDS = 0.8f;
    const float FADE_SECONDS = 0.35f;
    const float CYCLE_SECONDS = 1.3f;
    const float START_ALPHA = 0.5f;
    const float GROWN = 1.1f;

    public UiGroup canvasGroup = null!;
    public float timer;

    protected override void OnFirstFrame() => StartRoutine(RunAnimation());

    public IEnumerator RunAnimation()
    {
        var cycle = Wait.Seconds(CYCLE_SECONDS);
        while (true)
        {
            Transform.LocalScale = Vector3.Zero;
            canvasGroup.Alpha = START_ALPHA;
            Tweens.Scale(Transform, Vector3.One * GROWN, GROW_SECONDS).OnComplete(() => Tweens.Fade(canvasGroup, 0f, FADE_SECONDS));
            yield return cycle;
        }
    }
}
