using System.Collections;
using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>The first scene: starts the kit, shows the splash for a while, then switches to the game.</summary>
public sealed class SplashScene : Component
{
    /// <summary>True once a splash has been created; the kit start-up initialises the services only then.</summary>
    public static bool isInitialized { get => Created.Value != null; set => Created.Value = value ? Flag : null; }

    static readonly PerRuntime<object> Created = new();
    static readonly object Flag = new();

    public float timeLoading = 3;
    public string nextScene = "Game";
    bool _loadingComplete;
    bool _initComplete;

    /// <summary>
    /// Builds the "Splash" scene: the splash and, once per run, the kit objects kept across scenes
    /// (the logger fan-out with its back ends and the session-server client, the scene switcher, the app-open holder).
    /// </summary>
    public static void Build()
    {
        CreateKitObjects();
        new SceneObject("Splash").AddComponent<SplashScene>();
    }

    internal static void CreateKitObjects()
    {
        var runtime = Runtime.Current;
        if (!runtime.AllComponents<VeltoLogger>().Any())
        {
            // The loggers go first: the fan-out collects the ones beside it when it is created.
            var logger = new SceneObject("VeltoLogger");
            logger.AddComponent<AdjustLogger>();
            logger.AddComponent<FirebaseLogger>();
            logger.AddComponent<ServerLogger>();
            logger.AddComponent<VeltoLogger>();
        }
        if (!runtime.AllComponents<SceneManager>().Any()) new SceneObject("SceneManager").AddComponent<SceneManager>();
        if (!runtime.AllComponents<VeltoAppOpenManager>().Any()) new SceneObject("VeltoAppOpenManager").AddComponent<VeltoAppOpenManager>();
    }

    protected override void OnCreate() => isInitialized = true;

    protected override void OnFirstFrame()
    {
        VeltoSdk.RuntimeInit();
        StartRoutine(WaitForLoading());
        _initComplete = true;
    }

    protected override void OnFrame()
    {
        if (!_loadingComplete || !_initComplete) return;
        _loadingComplete = false;
        _initComplete = false;
        if (SceneManager.INSTANCE is { } scenes) scenes.ChangeScene(nextScene);
        else Log.Error("Splash: no scene switcher to load " + nextScene);
    }

    /// <summary>Marks the kit start-up as done.</summary>
    public void GameInit() => _initComplete = true;

    IEnumerator WaitForLoading()
    {
        yield return Wait.Seconds(timeLoading);
        _loadingComplete = true;
    }
}
