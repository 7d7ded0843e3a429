/*
 * Follows remote values from the served file into RemoteConfig.CONFIG. FirebaseManager.Init checks
 * the service and fetches in the background, and the load then runs in a frame on the main loop,
 * so the tests have to tick frames until its log line appears. A load builds a new record from the
 * defaults plus the fetched values and puts it in force if every value converts. Other tests cover
 * failed fetches, reading single values by type, and events logged before the service is ready.
 */
using Gearfall.Platform;
using Gearfall.Platform.Services;

namespace Gearfall.Kit.Tests.Core;

public sealed class RemoteConfigTests : KitFixture
{
    /// <summary>
    /// The thread that constructs the test also ticks its frames, so a load logged on this thread
    /// ran on the main loop and not in the background fetch.
    /// </summary>
    readonly int _mainThread = Environment.CurrentManagedThreadId;

    void ServeRemote(string json) => File.WriteAllText(RemoteConfigFile, json);

    /// <summary>Runs the adapter's start-up and the frames until its configuration has been loaded on the main loop.</summary>
    void StartAndLoad()
    {
        FirebaseManager.Init();
        FramesUntil(() => Logged("LoadRemoteConfig"));
    }

    [Fact]
    public void OnlyTheArrivingKeyChangesTheOthersKeepTheirDefaults()
    {
        ServeRemote("{\"timeBetweenShowInterstitial\": \"45\", \"someOtherKey\": \"x\"}");
        // The 9 must be back at its default of 2 after loading: a new record starts from the
        // built-in values and not from the one in force.
        RemoteConfig.CONFIG = new RemoteConfig { levelShowRewardedUpgrade = 9 };

        StartAndLoad();

        var config = RemoteConfig.CONFIG;
        Assert.Equal(45, config.timeBetweenShowInterstitial);
        Assert.Equal(120, config.timeStartToShowInterstitial);
        Assert.Equal(60, config.timeStartToShowBanner);
        Assert.Equal(60, config.timeStartToShowAppOpen);
        Assert.Equal(2, config.levelShowRewardedUpgrade);
        Assert.Equal(30, config.timeBetweenShowInterWhenTouch);
        Assert.Equal(2, config.levelStartShowInterInGame);
        Assert.Contains(Lines, l => l.Text.StartsWith("LoadRemoteConfig Complete: {") && l.Text.Contains("\"timeBetweenShowInterstitial\":45"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheNewRecordIsMadeOnTheMainLoopAfterTheServiceIsUp()
    {
        ServeRemote("{\"enableCheatInter\": \"true\", \"appVersion\": 3}");

        // One value is sent as a JSON string and the other as a number; both forms must convert.
        StartAndLoad();

        Assert.True(FirebaseManager.firebaseInitialized);
        Assert.True(RemoteConfig.CONFIG.enableCheatInter);
        Assert.Equal(3, RemoteConfig.CONFIG.appVersion);
        Assert.Equal(_mainThread, Lines.Single(l => l.Text == "LoadRemoteConfig").Thread);
        // The full type name is needed because AnalyticsEvents alone means the fixture's method
        // here.
        Assert.Single(AnalyticsEvents(Gearfall.Platform.Services.AnalyticsEvents.Login));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ this is not JSON")]
    [InlineData("[\"a list\"]")]
    public void AFailedFetchStillLoadsAndLeavesTheDefaults(string? served)
    {
        // Null stands for no served file at all; the other two rows are broken JSON and JSON that
        // is not an object.
        if (served != null) ServeRemote(served);

        StartAndLoad();

        Assert.Equal(60, RemoteConfig.CONFIG.timeBetweenShowInterstitial);
        Assert.Equal(2, RemoteConfig.CONFIG.levelStartShowInterInGame);
    }

    [Fact]
    public async Task AFailedLaterFetchKeepsTheValuesActivatedBefore()
    {
        ServeRemote("{\"timeBetweenShowInterstitial\": \"45\"}");
        StartAndLoad();
        ServeRemote("{ broken");
        Thread.Sleep(1100);

        // WaitAsync turns a fetch that hangs into a timeout failure after five seconds.
        await FirebaseManager.FetchDataAsync().WaitAsync(TimeSpan.FromSeconds(5));
        // The load runs again even though this fetch failed. Waiting for the second log line
        // matters, since before it the 45 checked below would still be the result of the first
        // load.
        FramesUntil(() => Lines.Count(l => l.Text == "LoadRemoteConfig") == 2);

        Assert.Equal(45, RemoteConfig.CONFIG.timeBetweenShowInterstitial);
    }

    [Theory]
    [InlineData("levelStartShowInterInGame", "two")]
    [InlineData("timeStartToShowBanner", "soon")]
    [InlineData("enableCheatInter", "maybe")]
    [InlineData("appVersion", "1.5")]
    public void AValueThatDoesNotConvertLeavesThePreviousRecordInForce(string key, string value)
    {
        // The valid 45 travels with the bad value, so a record changed field by field would give
        // itself away: the earlier object, with its 20, has to stay in place.
        ServeRemote($"{{\"timeBetweenShowInterstitial\": \"45\", \"{key}\": \"{value}\"}}");
        var previous = new RemoteConfig { timeBetweenShowInterstitial = 20 };
        RemoteConfig.CONFIG = previous;

        StartAndLoad();

        Assert.Same(previous, RemoteConfig.CONFIG);
        string error = Assert.Single(Errors);
        Assert.Contains(key, error);
    }

    [Fact]
    public void DedicatedEventsWaitForTheService()
    {
        // An event sent too early is dropped, not queued: after the start-up and a second call
        // there must be exactly one.
        FirebaseManager.Log("ad_show_rewarded");
        Assert.Empty(AnalyticsEvents("ad_show_rewarded"));

        StartAndLoad();
        FirebaseManager.Log("ad_show_rewarded");

        var parameter = Assert.Single(AnalyticsEvents("ad_show_rewarded")).GetProperty("parameters")[0];
        Assert.Equal("success", parameter.GetProperty("name").GetString());
        Assert.Equal("integer", parameter.GetProperty("type").GetString());
        Assert.Equal(1, parameter.GetProperty("value").GetInt32());
    }

    [Fact]
    public void SingleValuesAreReadTypedWithTheDefaultWhenReadingFails()
    {
        // The number 4294967297 is 2^32 + 1, and its low 32 bits are 1, so the int read below
        // gives 1 and not the default 7. Text that does not convert, such as hello as an int or 12
        // as a bool, gives the caller's default, as do an empty and a missing value.
        ServeRemote("{\"text\": \"hello\", \"empty\": \"\", \"number\": \"12\", \"decimal\": \"2.5\", \"flag\": \"true\", \"big\": \"4294967297\"}");
        StartAndLoad();

        Assert.Equal("hello", FirebaseManager.GetStringValueConfig("text", "def"));
        Assert.Equal("def", FirebaseManager.GetStringValueConfig("empty", "def"));
        Assert.Equal("def", FirebaseManager.GetStringValueConfig("missing", "def"));
        Assert.Equal(12, FirebaseManager.GetIntValueConfig("number", 7));
        Assert.Equal(1, FirebaseManager.GetIntValueConfig("big", 7));
        Assert.Equal(7, FirebaseManager.GetIntValueConfig("text", 7));
        Assert.Equal(2.5f, FirebaseManager.GetFloatValueConfig("decimal", 1));
        Assert.Equal(1f, FirebaseManager.GetFloatValueConfig("flag", 1));
        Assert.True(FirebaseManager.GetBoolValueConfig("flag", false));
        Assert.True(FirebaseManager.GetBoolValueConfig("number", true));
    }

    [Fact]
    public void AnUnavailableServiceLoadsNoConfiguration()
    {
        ServiceBackends.Analytics = new UnavailableAnalytics();
        ServeRemote("{\"timeBetweenShowInterstitial\": \"45\"}");

        FirebaseManager.Init();
        FramesUntil(() => Errors.Count > 0);
        // The extra frames give a load started by mistake the time to show up before its absence
        // is checked.
        Frames(5);

        Assert.False(FirebaseManager.firebaseInitialized);
        Assert.Equal("Could not resolve all Firebase dependencies: UnavailableMissing", Assert.Single(Errors));
        Assert.False(Logged("LoadRemoteConfig"));
        Assert.Equal(60, RemoteConfig.CONFIG.timeBetweenShowInterstitial);
    }

    /// <summary>A service whose dependency check reports a missing part.</summary>
    sealed class UnavailableAnalytics : IAnalyticsService
    {
        /// <summary>
        /// Task.Run makes the result arrive from another thread, so the error is awaited over
        /// frames and not expected straight after Init.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.UnavailableMissing);
        /// <summary>
        /// Throws so that any event sent to a service reported as unavailable is noticed; the
        /// overload with parameters ends here as well.
        /// </summary>
        public void LogEvent(string name) => throw new InvalidOperationException("nothing may be logged");
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => LogEvent(name);
        public IRemoteConfig? RemoteConfig => null;
    }
}
