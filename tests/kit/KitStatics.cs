using Gearfall.Platform;

namespace Gearfall.Kit.Tests;

/// <summary>The kit's process-wide state as a new process has it, with the test's attribution token.</summary>
public static class KitStatics
{
    public static void Reset()
    {
        VeltoAdsSdk.Reset();
        VeltoConfig.CONFIG = new VeltoConfig { adjustAppToken = "testapptoken" };
        RemoteConfig.CONFIG = new RemoteConfig();
        VeltoSdk.isInitialized = false;
        VeltoSdk.timeInstall = 0;
        VeltoSdk.lastTimeLogAds = 0;
        VeltoSdk.lastTimeLogPlay = 0;
        SplashScene.isInitialized = false;
        FirebaseManager.firebaseInitialized = false;
        ServerLogger.Instance = null;
        RemotePref.Unload();
        AppInfo.Version = "1.1";
        AppUtils.Clock = TimeProvider.System;
    }
}
