/*
 * Runs the app's real path from launch through the splash to the game, with both scenes registered
 * under their names. A scene change is a request that takes effect in a later frame, so each step
 * is followed by Frames before its outcome is checked. SceneManager keeps the current and the
 * previous scene name, and BackScene works from that pair. The tests also check that the
 * singletons survive scene changes and that played levels reach the analytics file.
 */
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Core;

public sealed class SceneFlowTests : KitFixture
{
    int _gameBuilds;

    public SceneFlowTests()
    {
        // The built-in attribution token is empty, which would end the start-up early; this gives
        // the splash a configuration with which the services start.
        File.WriteAllText(Path.Combine(Resources.ContentRoot, VeltoConfig.ResourceName), "adjustAppToken=developmentt\n");
        Runtime.Scenes.Register("Splash", SplashScene.Build);
        // Counts how often the game scene is built, which tells a real reload from a scene that
        // merely stayed active.
        Runtime.Scenes.Register("Game", () => { _gameBuilds++; new SceneObject("game"); });
    }

    /// <summary>The app's way in: the configuration before the first scene, then the splash.</summary>
    void Launch()
    {
        VeltoConfig.RuntimeInit();
        Runtime.LoadScene("Splash");
        Frames(1);
    }

    [Fact]
    public void TheSplashStartsTheKitAndHandsOverToTheGameAfterThreeSeconds()
    {
        Launch();
        int gameFrame = 0;
        // Counting starts at 2 because Launch has already run the first frame.
        for (int frame = 2; frame <= 400; frame++)
        {
            Runtime.Tick(HeadlessHost.FrameSeconds);
            if (gameFrame == 0 && Runtime.ActiveScene == "Game") gameFrame = frame;
        }

        // Three seconds come to about 180 frames after the first one; the range leaves a little
        // room for rounding in the summed frame times.
        Assert.InRange(gameFrame, 181, 183);
        Assert.Equal(1, _gameBuilds);
        Assert.True(VeltoSdk.isInitialized);
        Assert.True(Logged("VeltoSdk initialized"));
        Assert.NotNull(VeltoLogger.Instance);
        Assert.True(VeltoLogger.Instance!.Exists);
        Assert.Equal(new[] { "AdjustLogger", "FirebaseLogger", "ServerLogger" }, VeltoLogger.Instance.loggers.Select(l => l.GetType().Name));
        Assert.Same(ServerLogger.Instance, VeltoLogger.Instance.loggers[2]);
        Assert.Equal("Game", SceneManager.INSTANCE!.currentScene);
        Assert.Equal("Splash", SceneManager.INSTANCE.oldScene);
        Assert.False(SceneManager.INSTANCE.isChangeScene);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ThePlayedLevelsEventsReachTheAnalyticsFile()
    {
        Launch();
        // The service's check sets the flag and then logs the login, off the main thread: wait for both.
        FramesUntil(() => Runtime.ActiveScene == "Game" && FirebaseManager.firebaseInitialized
                          && AnalyticsEvents(Gearfall.Platform.Services.AnalyticsEvents.Login).Count > 0);

        VeltoSdk.LogPlay(GameLoggerLevelPlayState.PLAY, new object[] { "level", 1 });
        Frames(300);
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.WIN, new object[] { "level", 1 });

        var states = AnalyticsEvents("log_play")
            .Select(e => e.GetProperty("parameters")[1].GetProperty("value").GetString()).ToList();
        Assert.Equal(new[] { "PLAY", "WIN" }, states);
        Assert.Single(AnalyticsEvents(Gearfall.Platform.Services.AnalyticsEvents.Login));
    }

    [Fact]
    public void BackAtTheStartReloadsTheSplashAndLaterSwapsTheTwoScenes()
    {
        Launch();
        var scenes = SceneManager.INSTANCE!;

        // No earlier scene exists yet, so going back reloads the splash and both names end up as
        // Splash. The flag is up from the request until the load is done.
        scenes.BackScene();
        Assert.True(scenes.isChangeScene);
        Frames(3);
        Assert.Equal(("Splash", "Splash", false), (scenes.oldScene, scenes.currentScene, scenes.isChangeScene));
        // The splash has now been built twice, but its second build must not leave a second logger
        // behind.
        Assert.Single(Runtime.AllComponents<VeltoLogger>());

        scenes.ChangeScene("Game");
        Frames(1);
        // Each BackScene swaps the pair: (Splash, Game) becomes (Game, Splash) and then (Splash,
        // Game) again. The whole test runs a handful of frames, too few for the splash's own
        // three-second handover to interfere.
        scenes.BackScene();
        Frames(1);
        Assert.Equal(("Game", "Splash"), (scenes.oldScene, Runtime.ActiveScene));
        scenes.BackScene();
        Frames(1);
        Assert.Equal(("Splash", "Game"), (scenes.oldScene, Runtime.ActiveScene));

        scenes.ReloadScene();
        Frames(1);
        // The three builds are the ChangeScene to Game, the second swap back to it, and the
        // reload.
        Assert.Equal(3, _gameBuilds);
        Assert.Same(scenes, SceneManager.INSTANCE);
    }

    [Fact]
    public void ChangingToAnUnknownSceneIsLoggedAndLeavesTheScenesAsTheyAre()
    {
        Launch();
        var scenes = SceneManager.INSTANCE!;
        scenes.ChangeScene("Game");
        Frames(1);

        scenes.ChangeScene("Nowhere");
        Frames(2);

        // The failed request must clear the change flag as well as keep both names; a flag left
        // set would report a change that is not happening.
        Assert.Equal(("Splash", "Game", false), (scenes.oldScene, scenes.currentScene, scenes.isChangeScene));
        Assert.Equal("Game", Runtime.ActiveScene);
        Assert.Single(Errors, e => e.Contains("no scene named Nowhere"));
    }
}
