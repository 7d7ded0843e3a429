namespace Gearfall.Game;

/// <summary>The card-choice panel of the in-game screen. Until cards exist every offer is empty and closes at once,
/// so earned offers are counted off and a waiting upgrade or the tutorial is released as a closed dialog would.</summary>
public sealed class PowerUpDialog : Panel
{
    public GamePlay gamePlay = null!;
    public List<PowerUp>? powerUps;
    public float coinUpPercent = 1f;
    public bool isTutorial;

    public void Init() { }

    public void ShowPowerUpDialog(bool isNewGame) => Hide();

    public void ShowTutorialPowerUp()
    {
        isTutorial = true;
        Hide();
    }

    /// <summary>Destroys the cards on display; there are none yet.</summary>
    public void ClearAllCard() { }

    public override void Hide()
    {
        var game = GameManager.Instance;
        game.isPowerUpHide = true;
        ClearAllCard();
        var level = game.currentLevelScript;
        if (gamePlay.isShowingPowerUpDialog && level != null)
        {
            level.DecreaseCachedPowerUp();
            gamePlay.UpdateCachedPowerUpDialog();
        }
        gamePlay.isShowingPowerUpDialog = false;
        game.isShowUpgradeDialog = false;
        gamePlay.numberOfCoinStreakPoint = (int)(coinUpPercent * gamePlay.numberOfCoinStreakPoint);
        if (isTutorial)
        {
            isTutorial = false;
            gamePlay.isTutorialLevel = false;
            TutorialManager.Instance.spawnShape.Spawn();
        }
        Owner.SetActive(false);
    }

    public void HideWhenReplay() => Hide();
}
