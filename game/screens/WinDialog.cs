/*
 * Announces a won level in a dialog that pops in and, about 1.8 seconds after opening, starts to
 * grow the button for the next level. GameFinish has moved the progress on by then, so NextLevel
 * only has to start the game.
 */
using System.Collections;
using System.Numerics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The level-won dialog: pops in, then shows its next-level button after a pause.</summary>
public sealed class WinDialog : Panel
{
    public Transform nextLevelBtn = null!;
    public Label title = null!;

    public override void Show()
    {
        title.Text = $"Level {GameManager.Instance.data.currentLevel} complete!";
        nextLevelBtn.LocalScale = Vector3.Zero;
        Transform.LocalScale = Vector3.Zero;
        base.Show();
        FieldEvents.Current.RaiseWon();
        Tweens.Scale(Transform, Vector3.One, 0.3f).SetEase(Ease.OutBack).OnComplete(() => StartRoutine(ShowNextLevelBtn(1.5f)));
    }

    /// <summary>
    /// base.Hide waits for the shrink, so the object stays active for those 0.2 seconds.
    /// </summary>
    public override void Hide() =>
        Tweens.Scale(Transform, Vector3.Zero, 0.2f).OnComplete(() => base.Hide());

    public IEnumerator ShowNextLevelBtn(float duration)
    {
        yield return Wait.Seconds(duration);
        Tweens.Scale(nextLevelBtn, Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    public void NextLevel()
    {
        var manager = GameManager.Instance;
        if (!manager.data.isRemoveAds && !RemoteConfig.CONFIG.enableCheatInter && manager.CanShowInter())
            VeltoAdsSdk.ShowInterstitial(() => { }, "GamePlay_WinDialog_NextLevelBtn", new object[] { "level", manager.data.currentLevel });
        // GameStart also hides this dialog, through UIManager.SetScreen.
        manager.GameStart();
    }
}
