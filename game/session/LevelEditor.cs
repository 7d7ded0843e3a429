using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Replaces the running level with a fresh instance of its template and hands it to the in-game screen and the spawner.</summary>
public sealed class LevelEditor : Component
{
    public const int TUTORIAL_LEVEL = 1;

    public SpawnShape spawnShape = null!;
    public GameManager gameManager = null!;
    public GamePlay gamePlay = null!;
    public SceneObject? currentLevelClone;
    public Level? curLevelScript;

    public void LoadLevel(int levelId)
    {
        if (levelId == TUTORIAL_LEVEL)
        {
            LoadTutorialLevel();
            return;
        }
        if (Replace(levelId, isTutorialLevel: false)) spawnShape.Spawn();
    }

    /// <summary>Level 1 without the spawner: the tutorial drops its own block first.</summary>
    public void LoadTutorialLevel() => Replace(TUTORIAL_LEVEL, isTutorialLevel: true);

    bool Replace(int levelId, bool isTutorialLevel)
    {
        if (currentLevelClone != null && currentLevelClone.Exists) SceneObject.Destroy(currentLevelClone);
        currentLevelClone = null;
        curLevelScript = null;
        GameManager.Instance.currentLevelScript = null;

        var template = TemplateFor(levelId);
        if (template == null) return false;
        currentLevelClone = SceneObject.Instantiate(template);
        curLevelScript = currentLevelClone.GetComponent<Level>();
        if (curLevelScript == null)
        {
            Log.Error($"Level template {levelId} has no Level component");
            return false;
        }
        // Past the last template the levels repeat, but the player sees the level number they reached, and its targets
        // keep rising.
        curLevelScript.level = levelId;
        if (levelId > gameManager.data.dataScripableObject.levels.Count)
        {
            var targets = EndlessLevels.For(levelId, gameManager.data.dataScripableObject.targets);
            curLevelScript.numberOfTile = targets.NumberOfTile;
            curLevelScript.coinStreakPoint = targets.CoinStreakPoint;
        }
        GameManager.Instance.currentLevelScript = curLevelScript;

        var names = new List<string>();
        foreach (var entry in curLevelScript.weapons) names.Add(entry.weaponName);
        gamePlay.SetLevelData(curLevelScript, PowerUpManager.Instance.powerUpsScriptable.GetAllPowerUp(names), isTutorialLevel);
        return true;
    }

    Template? TemplateFor(int levelId)
    {
        var asset = gameManager.data.dataScripableObject;
        int count = asset.levels.Count;
        if (count == 0)
        {
            Log.Error($"There is no level template to load for level {levelId}");
            return null;
        }
        return asset.GetLevel(EndlessLevels.TemplateNumber(levelId, count));
    }
}
