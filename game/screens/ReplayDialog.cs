/*
 * Pops a restart prompt in and out by scaling its body; confirming restarts the level through
 * GameManager at once, while the prompt is still shrinking.
 */
using System.Numerics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Asks whether to restart the running level from zero progress.</summary>
public sealed class ReplayDialog : Panel
{
    public Transform body = null!;

    public void ShowDialog()
    {
        body.LocalScale = Vector3.Zero;
        Show();
        FieldEvents.Current.RaiseDialogOpened();
        Tweens.Scale(body, Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The object is deactivated only when the shrink ends, or the animation would not be seen.
    /// </summary>
    public void HideDialog() => Tweens.Scale(body, Vector3.Zero, 0.2f).OnComplete(Hide);

    public void ReplayGameAction()
    {
        var manager = GameManager.Instance;
        if (!manager.data.isRemoveAds && manager.CanShowInter())
            VeltoAdsSdk.ShowInterstitial(() => { }, "GamePlay_ReplayDialog_ReplayBtn", new object[] { "level", manager.data.currentLevel });
        manager.ReplayGame();
        HideDialog();
    }
}
