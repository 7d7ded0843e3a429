/*
 * Switches scenes through a routine that starts the load and polls it once per physics step until
 * it is finished. ChangeScene records the scene being left before starting that routine, and
 * BackScene feeds the recorded name back into ChangeScene. ReloadScene runs the same routine
 * without touching the recorded names or raising isChangeScene.
 */
using System.Collections;
using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>The kit's scene switcher: loads scenes and remembers the one before, for a way back.</summary>
public sealed class SceneManager : Component
{
    public const string SPLASH = "Splash";

    static readonly PerRuntime<SceneManager> Current = new();

    public static SceneManager? INSTANCE { get => Current.Value; private set => Current.Value = value; }

    internal string oldScene = SPLASH;
    internal string currentScene = SPLASH;
    internal bool isChangeScene;

    /// <summary>Kept across loads: the switch routine must outlive the scene it replaces.</summary>
    protected override void OnCreate()
    {
        INSTANCE = this;
        Owner.KeepAcrossScenes();
    }

    public void ChangeScene(string scene)
    {
        // Checked before any field changes, so a wrong name leaves the way back and the current
        // scene as they were.
        if (!Runtime.Current.Scenes.Has(scene))
        {
            Log.Error($"SceneManager: no scene named {scene}; staying in {currentScene}");
            return;
        }
        oldScene = currentScene;
        currentScene = scene;
        isChangeScene = true;
        StartRoutine(StartChangeScene(scene));
    }

    public void BackScene()
    {
        // After ChangeScene("Game") twice both names are "Game", and going back then leads to the
        // splash. Otherwise two calls in a row swap between the same two scenes, because
        // ChangeScene records the one just left.
        if (oldScene == currentScene) oldScene = SPLASH;
        ChangeScene(oldScene);
    }

    public void ReloadScene() => StartRoutine(StartChangeScene(currentScene));

    IEnumerator StartChangeScene(string sceneName)
    {
        var load = Runtime.Current.LoadScene(sceneName);
        while (!(load.IsDone && load.Progress >= 1)) yield return Wait.PhysicsStep;
        isChangeScene = false;
    }
}
