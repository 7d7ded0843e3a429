using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The level-won dialog: pops in, then shows its next-level button after a pause.</summary>
public sealed class WinDialog : Panel
{
    public Transform nextLevelBtn = null!;

    public override void Show()
    {
    }

    public override void Hide()
    {
    }

    public IEnumerator ShowNextLevelBtn(float duration)
    {
        yield return Wait.Seconds(duration);
        Tweens.Scale(nextLevelBtn, Vector3.One, 0.3f);
    }

    public void NextLevel()
    {
    }
}
