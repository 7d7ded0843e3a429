using System.Collections;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The in-game screen: counts broken tiles against the level bar and the coin streak, and runs build mode.</summary>
public sealed class GamePlay : Panel
{
    public static GamePlay Instance = null!;

    public Slider levelStreakPointSlider = null!;
    public Slider coinStreakPointSlider = null!;
    public Image levelStreakPointImg = null!;
    public Image coinStreakPointImg = null!;
    public Label levelText = null!;
    public Label cachedPowerUpText = null!;
    public int numberOfTileToWin;
    public int curNumberOfBrokenTile;
    public int numberOfCoinStreakPoint;
    public int curCoinGetFromBrokenTile;
    public bool isNewGame;
    public Level? levelScript;
    public Template propsBuildImagePrefab = null!;
    public List<PropsBuildImage> _towerBuilds = new();
    public Transform propsBuild = null!;
    public ReplayDialog replayDialog = null!;
    public Cheat cheat = null!;
    public bool isTutorialLevel;
    public bool isShowingPowerUpDialog;
    public bool isShowingBuildWeapon;

    protected override void OnCreate() => Instance = this;

    public override void Show() => ResetGamePlay();

    public override void Hide() { }

    public void IncreaseNumberOfBrokenTile(int quantity) => curNumberOfBrokenTile += quantity;

    public void IncreaseNumberOfCoinGet(int quantity) => curCoinGetFromBrokenTile += quantity;

    public void UpdateProcess()
    {
    }

    public void UpdateCachedPowerUpDialog()
    {
    }

    public void ShowPropsBuildPosition(Picture? sprite, string propsName)
    {
    }

    public void HideTowerBuild()
    {
    }

    public void ResetGamePlay()
    {
    }

    public void ShowReplayDialog() => replayDialog.ShowDialog();

    public IEnumerator ShowPowerUpDialogIn(float duration)
    {
        yield return Wait.Seconds(duration);
    }
}
