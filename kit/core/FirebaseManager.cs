using System.Text.Json;
using Gearfall.Platform;
using Gearfall.Platform.Services;
using EngineLog = Gearfall.Platform.Log;

namespace Gearfall.Kit;

/// <summary>
/// Adapter to the analytics service: its dependency check, the login and dedicated ad events, and the remote
/// configuration that becomes RemoteConfig.CONFIG. The check and the first fetch steps run off the main loop;
/// the new configuration is made on it.
/// </summary>
public static class FirebaseManager
{
    static readonly TimeSpan FetchTimeout = TimeSpan.FromMilliseconds(10000);
    static readonly TimeSpan MinimumFetchInterval = TimeSpan.FromMilliseconds(1000);

    static readonly PerRuntime<ServiceState> State = new(static () => new ServiceState());

    static ServiceState S => State.Required;

    /// <summary>Set off the main loop, by the dependency check (the runtime's own, since its threads carry it).</summary>
    public static bool firebaseInitialized { get => S.Initialized; set => S.Initialized = value; }

    public static Dictionary<string, object> defaultConfig { get => S.DefaultConfig; set => S.DefaultConfig = value; }

    static IAnalyticsService Analytics => ServiceBackends.Analytics;

    public static void Init() => _InitFirebase();

    static void _InitFirebase()
    {
        EngineLog.Info("InitFirebase");
        S.MainLoop = Runtime.Current.Dispatcher;
        try
        {
            Analytics.CheckAndFixDependenciesAsync().ContinueWith(OnDependenciesChecked, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            EngineLog.Error(e.ToString());
        }
    }

    static void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        EngineLog.Info("InitFirebase Success: " + status);
        if (status != DependencyStatus.Available)
        {
            firebaseInitialized = false;
            EngineLog.Error("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        firebaseInitialized = true;
        Analytics.LogEvent(AnalyticsEvents.Login);
        InitRemoteConfig();
    }

    public static void EventLogin() => Analytics.LogEvent(AnalyticsEvents.Login);

    /// <summary>A dedicated event with "success" = 1; nothing before the service is up.</summary>
    public static void Log(string key)
    {
        if (firebaseInitialized) Analytics.LogEvent(key, new[] { AnalyticsParameter.Of("success", 1L) });
    }

    public static void InitRemoteConfig()
    {
        EngineLog.Info("InitRemoteConfig");
        FetchDataAsync();
    }

    /// <summary>Settings, defaults, fetch-and-activate, then LoadRemoteConfig on the main loop; each step runs whatever became of the one before.</summary>
    public static Task FetchDataAsync()
    {
        EngineLog.Info("Firebase Fetching Data...");
        var remote = Analytics.RemoteConfig;
        if (remote == null) return Task.Run(() => OnMainLoop(LoadRemoteConfig));
        return remote.SetSettingsAsync(new RemoteConfigSettings(FetchTimeout, MinimumFetchInterval))
            .ContinueWith(_ => remote.SetDefaultsAsync(new Dictionary<string, object>()), TaskScheduler.Default).Unwrap()
            .ContinueWith(_ => remote.FetchAndActivateAsync(), TaskScheduler.Default).Unwrap()
            .ContinueWith(_ => OnMainLoop(LoadRemoteConfig), TaskScheduler.Default);
    }

    static void OnMainLoop(Action action) => (S.MainLoop ?? Runtime.Current.Dispatcher).Post(action);

    static readonly string[] RemoteConfigFields =
        typeof(RemoteConfig).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => f.Name).ToArray();

    /// <summary>Makes a new RemoteConfig from the defaults and every active remote value; a value that does not convert keeps the previous one.</summary>
    public static void LoadRemoteConfig()
    {
        EngineLog.Info("LoadRemoteConfig");
        var remote = Analytics.RemoteConfig;
        var keys = remote?.Keys;
        if (remote == null || keys == null) return;
        // Only keys that name a setting: this runs on the main loop, and a file may hold many others.
        var texts = RemoteConfigFields.Where(keys.Contains)
            .Select(key => new KeyValuePair<string, string>(key, remote.GetValue(key).StringValue)).ToList();
        RemoteConfig config;
        try { config = TextFieldBinder.Bind<RemoteConfig>(texts); }
        catch (FormatException e)
        {
            EngineLog.Error($"LoadRemoteConfig: {e.Message}; the remote settings in force stay");
            return;
        }
        RemoteConfig.CONFIG = config;
        EngineLog.Info("LoadRemoteConfig Complete: " + JsonSerializer.Serialize(config, RecordJson.Options));
    }

    public static string GetStringValueConfig(string key, string def)
    {
        try
        {
            string text = Value(key).StringValue;
            return string.IsNullOrEmpty(text) ? def : text;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            if (defaultConfig.TryGetValue(key, out var fallback) && fallback != null) return KeyValueList.Text(fallback);
            EngineLog.Error(e.Message);
            return def;
        }
    }

    public static int GetIntValueConfig(string key, int def) => ReadOr(() => (int)Value(key).LongValue, def);

    public static bool GetBoolValueConfig(string key, bool def) => ReadOr(() => Value(key).BooleanValue, def);

    public static float GetFloatValueConfig(string key, float def) => ReadOr(() => (float)Value(key).DoubleValue, def);

    static RemoteValue Value(string key) =>
        (Analytics.RemoteConfig ?? throw new InvalidOperationException("the analytics service has no remote configuration")).GetValue(key);

    static T ReadOr<T>(Func<T> read, T def)
    {
        try { return read(); }
        catch (Exception e) when (e is FormatException or InvalidOperationException) { return def; }
    }

    sealed class ServiceState
    {
        public volatile bool Initialized;
        public Dictionary<string, object> DefaultConfig = new();
        public MainLoopDispatcher? MainLoop;
    }
}
