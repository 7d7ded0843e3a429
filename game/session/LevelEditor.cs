using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Replaces the running level with a fresh instance of its template and hands it to the in-game screen and the spawner.</summary>
public sealed class LevelEditor : Component
{
    public GameManager? gameManager;
    public GamePlay? gamePlay;
    public SceneObject? currentLevelClone;
    public Level? curLevelScript;

    public void LoadLevel(int levelId)
    {
    }

    public void LoadTutorialLevel()
    {
    }
}
