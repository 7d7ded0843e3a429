using System.Collections;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The session controller: starts, replays and finishes levels and keeps the progress record.</summary>
public sealed class GameManager : Component
{
    public static GameManager Instance = null!;

    public GameState state = GameState.NONE;
    public LevelEditor levelEditor = null!;
    public GameData data = null!;
    public UIManager uiManager = null!;
    public bool isFinish;
    public Level? currentLevelScript;
    public float disintegratorRotateSpeed = 120f;
    public bool isShowUpgradeDialog;
    public bool isBuildingTower;
    public float tapDamage = 1f;
    public float tapRadius = 0.2f;
    public float _playingTime;
    public SceneObject? curMap;
    public LoadingScene loadingScene = null!;
    public bool isPowerUpHide;

    public void GameLoading()
    {
    }

    public IEnumerator StartGameIn(float duration)
    {
        yield return Wait.Seconds(duration);
        GameStart();
    }

    public void GameStart()
    {
    }

    public void ReplayGame()
    {
    }

    public void GameFinish()
    {
    }

    public void LoadLevel(int level)
    {
        data.currentLevel = level;
        GameStart();
    }

    public void CheatPreviousLevel()
    {
    }

    public void CheatNextLevel()
    {
    }

    public void ShowTutorial() => TutorialManager.Instance.ShowTutorial(3.3f);

    public SceneObject? LoadMapByName(string mapName) => LoadPrefab("Prefabs/Maps/" + mapName);

    public SceneObject? LoadPrefab(string pathToPrefab)
    {
        var template = Resources.LoadTemplate(pathToPrefab);
        return template == null ? null : SceneObject.Instantiate(template);
    }
}
