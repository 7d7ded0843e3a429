using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>The kit's start-up and its facade for game events, purchases, profiles and leaderboards.</summary>
public sealed partial class VeltoSdk
{
    public const string PREF_TIME_INSTALL = "pref_time_install";

    static readonly PerRuntime<SdkState> State = new(static () => new SdkState());

    static SdkState S => State.Required;

    /// <summary>Seconds since the epoch that every ad rule counts from (32-bit, as the rules compute with it).</summary>
    public static float timeInstall { get => S.TimeInstall; set => S.TimeInstall = value; }

    /// <summary>False until the start-up has run to its end; every facade operation checks it.</summary>
    public static bool isInitialized { get => S.Initialized; set => S.Initialized = value; }

    /// <summary>Called by the splash scene on its first frame. A failing step ends the start-up; the game goes on without the kit.</summary>
    public static void RuntimeInit()
    {
        float now = AppUtils.CurrentTimeSeconds();
        timeInstall = Preferences.GetFloat(PREF_TIME_INSTALL, now);
        if (timeInstall == 0)
        {
            timeInstall = AppUtils.CurrentTimeSeconds();
            Preferences.SetFloat(PREF_TIME_INSTALL, timeInstall);
        }
        if (!SplashScene.isInitialized) return;
        try
        {
            ServerLogger.Init();
            AdjustManager.Init();
            FirebaseManager.Init();
            VeltoAdsSdk.InitAds();
        }
        catch (Exception e)
        {
            Log.Error($"Kit start-up stopped: {e.Message}");
            return;
        }
        isInitialized = true;
        Log.Info("VeltoSdk initialized");
    }

    /// <summary>The start-up's and the throttles' state of one runtime.</summary>
    sealed class SdkState
    {
        public float TimeInstall;
        public bool Initialized;
        public float LastTimeLogAds;
        public float LastTimeLogPlay;
    }
}
