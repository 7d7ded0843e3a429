/*
 * Tracks one level's progress and turns it into a win, earned power-ups and build markers.
 * SetLevelData loads the targets and restores saved progress; broken tiles and coins then only
 * raise counters, which UpdateProcess compares with the targets on each playing frame. The
 * power-up dialog opens through delayed routines, at level start or when the level has a cached
 * power-up. Build mode is shared state: two flags, one here and one on GameManager, plus a list of
 * markers over the free towers, so it should be entered and left through the methods that change
 * them together.
 */
using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The in-game screen: counts broken tiles against the level bar and the coin streak, and runs build mode.</summary>
public sealed class GamePlay : Panel
{
    static readonly PerRuntime<GamePlay> Instances = new();
    public static GamePlay Instance { get => Instances.Value!; set => Instances.Value = value; }

    public PowerUpDialog powerUpDialog = null!;
    public Slider levelStreakPointSlider = null!;
    public Slider coinStreakPointSlider = null!;
    public Image levelStreakPointImg = null!;
    public Image coinStreakPointImg = null!;
    public Label levelText = null!;
    /// <summary>Broken tiles of the target, written on the level bar.</summary>
    public Label levelProgressText = null!;
    public Label cachedPowerUpText = null!;
    public int numberOfTileToWin;
    public int curNumberOfBrokenTile;
    public int numberOfCoinStreakPoint;
    public int curCoinGetFromBrokenTile;
    public bool isNewGame;
    public Level? levelScript;
    public Template propsBuildImagePrefab = null!;
    public List<PropsBuildImage> _towerBuilds = new();
    /// <summary>
    /// Stamped on the markers made by one ShowPropsBuildPosition call, so that a predicate given to
    /// RemoveBuildMarkers can tell them from those of another call.
    /// </summary>
    int _buildCardsShown;
    public Transform propsBuild = null!;
    public bool isBlur;
    bool _isSettingOpen;
    public Transform blur = null!;
    public Transform settingElement = null!;
    public Transform topElements = null!;
    public Widget settingBounds = null!;
    /// <summary>
    /// False until a first SetLevelData has finished, so that OnFrame does not write the initial 0
    /// over the saved progress still to be read.
    /// </summary>
    bool _isSetUpOk;
    public ReplayDialog replayDialog = null!;
    public Cheat cheat = null!;
    /// <summary>
    /// Shared by CheatButtonEvent and HideUIElements, so a tap on either counts towards both.
    /// </summary>
    int _countTap;
    bool _isTouching;
    /// <summary>
    /// Starts at -1, which no tile count matches, so the first ShowLevelProgress writes the label.
    /// </summary>
    int _shownBroken = -1;
    int _shownTarget = -1;
    public bool isTutorialLevel;
    public bool isShowingPowerUpDialog;
    public bool isShowingBuildWeapon;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame() => powerUpDialog.Init();

    protected override void OnFrame()
    {
        // A press outside the open menu closes it. The branches are exclusive because
        // SettingAction is a toggle: a press seen as both mouse and touch would otherwise close
        // and reopen it within one frame.
        if (isBlur && Input.PrimaryHeld && !settingBounds.ContainsScreenPoint(Input.PointerPosition)) SettingAction();
        else if (isBlur && Input.TouchCount > 0 && !settingBounds.ContainsScreenPoint(Input.Touches[0].Position)) SettingAction();
        // The desktop's Escape works the MENU button, while no dialog covers it.
        else if (Input.EscapeDown && (_isSettingOpen || MenuUncovered())) SettingAction();
        // Done before the state check, so the markers follow the upgrade dialog outside play too.
        if (_towerBuilds.Count > 0) SetActiveTowerBuild(!GameManager.Instance.isShowUpgradeDialog);
        if (GameManager.Instance.state != GameState.PLAYING) return;
        if (isNewGame) StartRoutine(ShowBuildTower(0f));
        if (_isSetUpOk) GameManager.Instance.data.currentLevelStreakPoint = curNumberOfBrokenTile;
        UpdateProcess();
        // A held mouse button counts as a touch here, or the hint could never be seen on a desktop.
        if (GameManager.Instance.isBuildingTower && (Input.TouchCount > 0 || Input.PrimaryHeld)) HintBuildTower();
    }

    public override void Show() => ResetGamePlay();

    public override void Hide() { }

    public void SetLevelData(Level level, List<PowerUp>? powerUps, bool isTutorialLevel)
    {
        _isSetUpOk = false;
        levelText.Text = "Level " + level.level;
        levelScript = level;
        numberOfTileToWin = level.numberOfTile;
        numberOfCoinStreakPoint = level.coinStreakPoint;
        levelStreakPointSlider.MaxValue = level.numberOfTile;
        coinStreakPointSlider.MaxValue = numberOfCoinStreakPoint;
        // The reset zeroes the tile count and sets isNewGame, so the saved count and the
        // tutorial's own isNewGame value have to be applied after it.
        ResetGamePlay();
        curNumberOfBrokenTile = GameManager.Instance.data.currentLevelStreakPoint;
        levelStreakPointSlider.Value = curNumberOfBrokenTile;
        ShowLevelProgress();
        powerUpDialog.powerUps = null;
        powerUpDialog.ClearAllCard();
        powerUpDialog.powerUps = powerUps;
        // With isNewGame false, OnFrame does not open the level-start dialog on a tutorial level.
        if (isTutorialLevel) isNewGame = false;
        _isSetUpOk = true;
        this.isTutorialLevel = isTutorialLevel;
    }

    /// <summary>Tiles were broken at the gear (for whoever keeps a tally, such as a run report).</summary>
    public event Action<int>? TilesBroken;

    public void IncreaseNumberOfBrokenTile(int quantity)
    {
        // Only the tally moves here; the bar and the win check follow in UpdateProcess.
        curNumberOfBrokenTile += quantity;
        TilesBroken?.Invoke(quantity);
    }

    public void IncreaseNumberOfCoinGet(int quantity) => curCoinGetFromBrokenTile += quantity;

    public void UpdateProcess()
    {
        // Without a level (no readable level file) there is nothing to count or win.
        var level = GameManager.Instance.currentLevelScript;
        if (level == null) return;
        // The cast avoids integer division: 3 of 12 tiles gives 0.25, not 0. A target of 0 shows a
        // full bar, and the check below then counts the level as won.
        levelStreakPointImg.FillAmount = numberOfTileToWin > 0 ? (float)curNumberOfBrokenTile / numberOfTileToWin : 1f;
        ShowLevelProgress();
        coinStreakPointImg.FillAmount = (float)curCoinGetFromBrokenTile / numberOfCoinStreakPoint;
        if (curNumberOfBrokenTile >= numberOfTileToWin) GameManager.Instance.GameFinish();
        if (curCoinGetFromBrokenTile >= numberOfCoinStreakPoint)
        {
            // The count restarts from zero rather than keeping the surplus: with a target of 10,
            // reaching 13 earns one power-up and drops the 3.
            curCoinGetFromBrokenTile = 0;
            coinStreakPointSlider.Value = 0;
            level.IncreaseCachedPowerUp();
            UpdateCachedPowerUpDialog();
        }
        // Both flags hold a cached power-up back until the dialog and build mode are over; it
        // stays in the level's count meanwhile.
        if (level.cachedPowerUp > 0 && !isShowingPowerUpDialog && !isShowingBuildWeapon) StartRoutine(ShowPowerUpDialogIn(0.2f));
    }

    /// <summary>Runs every frame, so the text is rebuilt only when one of its numbers changes.</summary>
    void ShowLevelProgress()
    {
        // Capped at the target: 13 broken of 12 reads "12 / 12 tiles broken".
        int shown = Math.Min(curNumberOfBrokenTile, numberOfTileToWin);
        if (shown == _shownBroken && numberOfTileToWin == _shownTarget) return;
        _shownBroken = shown;
        _shownTarget = numberOfTileToWin;
        levelProgressText.Text = $"{shown} / {numberOfTileToWin} tiles broken";
    }

    public void UpdateCachedPowerUpDialog()
    {
        var level = GameManager.Instance.currentLevelScript;
        cachedPowerUpText.Text = level == null ? "0" : level.cachedPowerUp.ToString();
    }

    public void ShowPropsBuildPosition(Picture? sprite, string propsName)
    {
        isShowingBuildWeapon = true;
        GameManager.Instance.isBuildingTower = true;
        var level = GameManager.Instance.currentLevelScript;
        if (level == null) return;
        _buildCardsShown++;
        foreach (var tower in level.towers)
        {
            // Towers already built on get no marker.
            if (tower.isHaveProps) continue;
            var marker = SceneObject.Instantiate(propsBuildImagePrefab);
            marker.Transform.SetParent(propsBuild, keepWorld: false);
            var image = marker.GetComponent<PropsBuildImage>()!;
            image.SetPropsImage(sprite, propsName, this, tower);
            image.buildCard = _buildCardsShown;
            _towerBuilds.Add(image);
        }
        // No free slot (a level-start card taken with every slot built on): build mode would wait for ever.
        if (_towerBuilds.Count == 0) HideTowerBuild();
    }

    public void HideTowerBuild()
    {
        isShowingBuildWeapon = false;
        GameManager.Instance.isBuildingTower = false;
        ClearAllPropsBuild();
    }

    public void HintBuildTower()
    {
        foreach (var marker in _towerBuilds)
        {
            var t = marker.Transform;
            Tweens.Scale(t, Vector3.One * 1.4f, 0.15f).OnComplete(() => Tweens.Scale(t, Vector3.One, 0.1f));
        }
    }

    public void SetActiveTowerBuild(bool active)
    {
        foreach (var marker in _towerBuilds) marker.button.Interactable = active;
    }

    /// <summary>Destroys the markers that match; the others stay in build mode.</summary>
    public void RemoveBuildMarkers(Predicate<PropsBuildImage> match)
    {
        // The predicate runs twice per marker, here and in RemoveAll after the destroy, so it must
        // answer the same both times. Build mode stays on even when the last marker goes;
        // HideTowerBuild ends it.
        foreach (var marker in _towerBuilds)
            if (match(marker)) SceneObject.Destroy(marker.Owner);
        _towerBuilds.RemoveAll(match);
    }

    public void ClearAllPropsBuild()
    {
        foreach (var marker in _towerBuilds) SceneObject.Destroy(marker.Owner);
        _towerBuilds.Clear();
    }

    public void ResetGamePlay()
    {
        // Only the label is cleared; the level's own cachedPowerUp is not changed.
        cachedPowerUpText.Text = "0";
        levelStreakPointSlider.Value = 0;
        coinStreakPointSlider.Value = 0;
        isNewGame = true;
        curCoinGetFromBrokenTile = 0;
        curNumberOfBrokenTile = 0;
        ClearAllPropsBuild();
    }

    bool MenuUncovered() =>
        GameManager.Instance.state == GameState.PLAYING && !GameManager.Instance.isShowUpgradeDialog && !isShowingPowerUpDialog
        && !replayDialog.Owner.ActiveSelf;

    public void SettingAction()
    {
        // The blur flag follows the menu at once, so a press still held on the next frame does not
        // toggle it again.
        _isSettingOpen = !_isSettingOpen;
        isBlur = _isSettingOpen;
        blur.Owner.SetActive(_isSettingOpen);
        Tweens.ScaleAxis(settingElement, 1, _isSettingOpen ? 1f : 0f, 0.2f);
    }

    public void ShowReplayDialog() => replayDialog.ShowDialog();

    /// <summary>Three taps within a second open the debug panel.</summary>
    public void CheatButtonEvent()
    {
        CountTap();
        // Tested for equality, so a fourth tap in the same second does not call Show again.
        if (_countTap == 3) cheat.Show();
    }

    /// <summary>A double tap within a second hides or shows the top bar.</summary>
    public void HideUIElements()
    {
        CountTap();
        if (_countTap == 2) topElements.Owner.SetActive(!topElements.Owner.ActiveSelf);
    }

    void CountTap()
    {
        _countTap++;
        // The first tap starts the one-second window and later taps do not extend it: taps at 0,
        // 0.5 and 0.9 s count to three, while one at 1.2 s starts again at one.
        if (_isTouching) return;
        _isTouching = true;
        StartRoutine(ClearTapCount(1f));
    }

    public IEnumerator ShowPowerUpDialogIn(float duration)
    {
        // Set before the wait, or UpdateProcess would start another routine on each frame of the
        // delay. Nothing in this class sets it back to false.
        isShowingPowerUpDialog = true;
        yield return Wait.Seconds(duration);
        powerUpDialog.ShowPowerUpDialog(false);
    }

    public IEnumerator ShowBuildTower(float duration)
    {
        // Despite its name, this opens the power-up dialog for the start of a level. The flag is
        // cleared before the wait so that OnFrame starts the routine once.
        isNewGame = false;
        yield return Wait.Seconds(duration);
        powerUpDialog.ShowPowerUpDialog(true);
    }

    public IEnumerator ClearTapCount(float duration)
    {
        yield return Wait.Seconds(duration);
        _countTap = 0;
        _isTouching = false;
    }
}
