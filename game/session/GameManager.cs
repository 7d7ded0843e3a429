/*
 * Runs a session from the first frame: GameLoading reads the saved record, and GameStart builds
 * its current level behind a loading screen. OnFrame then counts playing time while the state is
 * PLAYING and polls isFinish, which leads to GameFinish, where the win is logged, shown and saved.
 * The win dialog's button calls GameStart again, now for the next level, while ReplayGame builds
 * the same level from zero progress. The running clock is _playingTime and data holds its stored
 * copy, so the two are brought into line at start, win and quit.
 */
using System.Collections;
using System.Numerics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The session controller: starts, replays and finishes levels and keeps the progress record.</summary>
public sealed partial class GameManager : Component
{
    static readonly PerRuntime<GameManager> Instances = new();
    public static GameManager Instance { get => Instances.Value!; set => Instances.Value = value; }

    const float LOADING_SECONDS = 1f;
    /// <summary>
    /// Seconds from the spawn of the tutorial block to the start of its tap stage; the loading
    /// screen covers the first of them.
    /// </summary>
    const float TUTORIAL_DELAY = 3.3f;

    public GameState state = GameState.NONE;
    public LevelEditor levelEditor = null!;
    public GameData data = null!;
    public UIManager uiManager = null!;
    /// <summary>
    /// A request rather than a state: OnFrame answers it with one GameFinish and then clears it.
    /// </summary>
    public bool isFinish;
    public Level? currentLevelScript;
    public PropsProperties propsProperties = new();
    public List<Props> runTimeProps = new();
    public float disintegratorRotateSpeed = 120f;
    public bool isShowUpgradeDialog;
    public bool isBuildingTower;
    public float tapDamage = 1f;
    public float tapRadius = 0.2f;
    public float _playingTime;
    public SceneObject? curMap;
    public LoadingScene loadingScene = null!;
    public bool isPowerUpHide;

    /// <summary>A level was won (for whoever keeps a tally, such as a run report): raised once the progress has moved on
    /// to the next level and been saved, with the won level's figures.</summary>
    public event Action<WonLevel>? LevelWon;

    /// <summary>A level was put up, fresh or replayed (for whoever times the run's frames by level).</summary>
    public event Action? LevelStarted;

    protected override void OnCreate()
    {
        Instance = this;
        Time.TargetFrameRate = 60;
    }

    protected override void OnFirstFrame() => GameLoading();

    protected override void OnFrame()
    {
        // Time behind the loading screen or on the win dialog does not count, as the state is then
        // LOADING or FINISHED.
        if (state == GameState.PLAYING) _playingTime += Time.DeltaTime;
        if (isFinish)
        {
            GameFinish();
            isFinish = false;
        }
    }

    protected override void OnAppQuit()
    {
        // Before the first frame nothing was loaded: saving the empty record would overwrite the stored progress.
        if (state == GameState.NONE) return;
        // The record still holds the time from the level's start, so the running clock is copied
        // in before saving.
        data.previousTimePlaying = _playingTime;
        data.SaveLevelData();
    }

    public void GameLoading()
    {
        state = GameState.LOADING;
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        data.LoadPlayerData();
        propsProperties = new PropsProperties();
        tapRadius = 0.3f;
        StartRoutine(StartGameIn(0f));
    }

    public IEnumerator StartGameIn(float duration)
    {
        yield return Wait.Seconds(duration);
        GameStart();
    }

    /// <summary>
    /// Plays data.currentLevel with the streak points and time the record holds, so a level left
    /// halfway keeps its count; ReplayGame is the path that clears them.
    /// </summary>
    public void GameStart()
    {
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        SpawnShape.Instance.StopSpawn();
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.PLAY, LevelPair());
        // Set before LoadScene, whose routine changes it to LOADING and back to PLAYING once the
        // bar is full; setting it afterwards could undo LOADING.
        state = GameState.PLAYING;
        loadingScene.LoadScene(LOADING_SECONDS);
        runTimeProps.Clear();
        uiManager.SetScreen(UIManager.GAME_PLAY);
        levelEditor.LoadLevel(data.currentLevel);
        PutUpLevel();
        _playingTime = data.previousTimePlaying;
        RebuildWeaponStats();
        ShapeManager.Instance.StartCheckAllShape();
        LevelStarted?.Invoke();
    }

    /// <summary>
    /// Builds the current level again like GameStart, but first closes the power-up dialog and
    /// clears the upgrade and building flags, which a restart in mid-play could leave set. Progress
    /// is zeroed in memory only; the store changes at the next save.
    /// </summary>
    public void ReplayGame()
    {
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        SpawnShape.Instance.StopSpawn();
        var powerUpDialog = GamePlay.Instance.powerUpDialog;
        powerUpDialog.Hide();
        powerUpDialog.HideWhenReplay();
        isShowUpgradeDialog = false;
        isBuildingTower = false;
        state = GameState.PLAYING;
        loadingScene.LoadScene(LOADING_SECONDS);
        runTimeProps.Clear();
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.PLAY, LevelPair());
        uiManager.SetScreen(UIManager.GAME_PLAY);
        data.currentLevelStreakPoint = 0;
        levelEditor.LoadLevel(data.currentLevel);
        PutUpLevel();
        data.previousTimePlaying = 0;
        _playingTime = 0;
        RebuildWeaponStats();
        ShapeManager.Instance.StartCheckAllShape();
        LevelStarted?.Invoke();
    }

    public void GameFinish()
    {
        GamePlay.Instance.powerUpDialog.Hide();
        state = GameState.FINISHED;
        if (RemoteConfig.CONFIG.enableCheatInter && CanShowInter())
            VeltoAdsSdk.ShowInterstitial(() => { }, "GamePlay_EndGame", LevelPair());
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.WIN, new object[] { "level", data.currentLevel, "playing_time", _playingTime });
        ShapeManager.Instance.StopCheckAllShape();
        // Comes before the level number rises because WinDialog.Show puts data.currentLevel in its
        // title: after winning level 4 it must read 4, not 5.
        uiManager.SetScreen(UIManager.WIN_DIALOG);
        // Captured before the resets below wipe the level number and time.
        var won = new WonLevel(data.currentLevel, _playingTime, GamePlay.Instance.curNumberOfBrokenTile);
        // The counter stops at its top instead of wrapping to a negative level.
        if (data.currentLevel < int.MaxValue) data.currentLevel += 1;
        data.currentLevelStreakPoint = 0;
        data.previousTimePlaying = 0;
        // The won level's time must not be stored as the next level's if the app quits on the win dialog.
        _playingTime = 0;
        data.SaveLevelDataInBackground();
        LevelWon?.Invoke(won);
    }

    public void LoadLevel(int level)
    {
        data.currentLevel = level;
        GameStart();
    }

    public void CheatPreviousLevel()
    {
        data.previousTimePlaying = 0;
        data.currentLevelStreakPoint = 0;
        data.currentLevel = Math.Max(1, data.currentLevel - 1);
        GameStart();
    }

    public void CheatNextLevel()
    {
        data.previousTimePlaying = 0;
        data.currentLevelStreakPoint = 0;
        // Stops at the last template: with 30 of them, level 29 goes to 30 and level 30 starts
        // again.
        data.currentLevel = Math.Min(data.currentLevel + 1, data.dataScripableObject.levels.Count);
        GameStart();
    }

    public void ShowTutorial() => TutorialManager.Instance.ShowTutorial(TUTORIAL_DELAY);

    public SceneObject? LoadMapByName(string mapName) => LoadPrefab(ResourcePaths.MAP_ROOT + mapName);

    /// <summary>
    /// Logs and gives null when the path has no template, so callers must check the result, as
    /// PutUpLevel does.
    /// </summary>
    public SceneObject? LoadPrefab(string pathToPrefab)
    {
        var template = Resources.LoadTemplate(pathToPrefab);
        if (template != null) return SceneObject.Instantiate(template);
        Log.Error($"No template at {pathToPrefab}");
        return null;
    }

    public bool CanShowInter() => data.currentLevel >= RemoteConfig.CONFIG.levelStartShowInterInGame;

    public bool CanShowFreeUpgrade() => data.currentLevel >= RemoteConfig.CONFIG.levelShowRewardedUpgrade;

    object[] LevelPair() => new object[] { "level", data.currentLevel };

    /// <summary>Map, topping and tutorial of the level just loaded.</summary>
    void PutUpLevel()
    {
        if (curMap != null && curMap.Exists) SceneObject.Destroy(curMap);
        curMap = null;
        // With no level script the old map is already gone, and no map, topping or tutorial
        // follows.
        if (currentLevelScript == null) return;
        curMap = LoadMapByName(currentLevelScript.MapName());
        if (currentLevelScript.ToppingName() != MapTopping.None.ToString())
        {
            // The topping is parented to the map so that it belongs to curMap, which the next
            // level replaces; without a map it is destroyed at once, since no field would keep
            // track of it.
            var topping = LoadPrefab(ResourcePaths.TOPPING_ROOT + currentLevelScript.ToppingName());
            if (topping != null && curMap != null) topping.Transform.SetParent(curMap.Transform, keepWorld: true);
            else if (topping != null) SceneObject.Destroy(topping);
        }
        if (data.currentLevel == LevelEditor.TUTORIAL_LEVEL) ShowTutorial();
    }
}
