using System.Text.Json;
using Gearfall.Platform;
using Gearfall.Platform.Services;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Kit.Tests;

/// <summary>
/// A fresh world for each test: a runtime of its own (with the kit's state at its start values), an in-memory
/// preference store, a temporary data and content folder with the local back ends in it, and the log of this test
/// captured.
/// </summary>
public abstract class KitFixture : IDisposable
{
    /// <summary>The key text the independent cipher vectors were made with.</summary>
    public const string KnownCipherKey = "Abc123Def456Ghi789Jk";

    readonly IDisposable _listener;

    // The environment is the process's: every test has the same key, and the few that change it run alone.
    static KitFixture() => UseKnownCipherKey();

    public static void UseKnownCipherKey() => Environment.SetEnvironmentVariable(CipherKey.Variable, KnownCipherKey);

    protected KitFixture()
    {
        Folder = Directory.CreateTempSubdirectory("gearfall-kit-").FullName;
        Runtime = new Runtime();
        DataFolder.Path = Path.Combine(Folder, "data");
        Resources.ContentRoot = Path.Combine(Folder, "content");
        Directory.CreateDirectory(Resources.ContentRoot);
        RemoteConfigFile = Path.Combine(Resources.ContentRoot, "remote-config.json");
        Remote = new LocalRemoteConfig(RemoteConfigFile);
        ServiceBackends.Analytics = new LocalAnalyticsService(new JsonLinesFile(AnalyticsFile), Remote);
        ServiceBackends.Attribution = new LocalAttributionService(new JsonLinesFile(AttributionFile));
        // The desktop default: no fill, so nothing shows unless a test simulates ads.
        ServiceBackends.AdMediation = new DesktopAdNetwork(simulate: false, random: new Random(1));
        KitStatics.Reset();
        _listener = Log.Listen((level, line) => { lock (_lines) _lines.Add((level, line, Environment.CurrentManagedThreadId)); });
    }

    protected string Folder { get; }
    protected Runtime Runtime { get; private set; }
    protected LocalRemoteConfig Remote { get; }
    protected string RemoteConfigFile { get; }
    protected string AnalyticsFile => DataFolder.File(LocalAnalyticsService.FileName);
    protected string AttributionFile => DataFolder.File(LocalAttributionService.FileName);
    readonly List<(LogLevel Level, string Text, int Thread)> _lines = new();

    /// <summary>The lines logged so far, as a copy: the kit's worker threads and the session client log while a test reads.</summary>
    protected IReadOnlyList<(LogLevel Level, string Text, int Thread)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    protected IReadOnlyList<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    protected bool Logged(string text) => Lines.Any(l => l.Text == text);

    protected int CountLines(Func<string, bool> match) => Lines.Count(l => match(l.Text));

    /// <summary>Ends this run through the quit path and starts the next one on the same stored records, folders and
    /// back ends.</summary>
    protected void Relaunch()
    {
        var previous = Runtime;
        previous.Quit();
        var analytics = ServiceBackends.Analytics;
        var attribution = ServiceBackends.Attribution;
        var ads = ServiceBackends.AdMediation;
        Runtime = new Runtime
        {
            Preferences = previous.Preferences,
            DataFolder = previous.DataFolder,
        };
        Resources.ContentRoot = previous.Resources.ContentRoot;
        ServiceBackends.Analytics = analytics;
        ServiceBackends.Attribution = attribution;
        ServiceBackends.AdMediation = ads;
        KitStatics.Reset();
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(HeadlessHost.FrameSeconds);
    }

    /// <summary>Runs frames until the condition holds; fails after some seconds of real time (five unless given).</summary>
    protected void FramesUntil(Func<bool> condition, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"the condition did not hold within {seconds} seconds");
            Runtime.Tick(HeadlessHost.FrameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>The records of an event file, in order; none when it does not exist.</summary>
    protected static List<JsonElement> Records(string file) =>
        File.Exists(file)
            ? File.ReadAllLines(file).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList()
            : new List<JsonElement>();

    protected List<JsonElement> AnalyticsEvents(string name) =>
        Records(AnalyticsFile).Where(r => r.GetProperty("event").GetString() == name).ToList();

    /// <summary>The kit objects of the splash scene, created the way a scene build creates them.</summary>
    protected static void BuildKitObjects() => SceneObject.Instantiate(() =>
    {
        SplashScene.CreateKitObjects();
        return new SceneObject("built");
    });

    /// <summary>Runs the kit start-up as the splash does, then lets more than 3 s of unscaled time pass.</summary>
    protected void StartKit()
    {
        BuildKitObjects();
        SplashScene.isInitialized = true;
        VeltoSdk.RuntimeInit();
        Assert.True(VeltoSdk.isInitialized);
        FramesUntil(() => FirebaseManager.firebaseInitialized);
        Frames(200);
    }

    public virtual void Dispose()
    {
        // The quit path closes the session client's connection, if the test made one.
        Runtime.Quit();
        _listener.Dispose();
        UseKnownCipherKey();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"Left behind {Folder}: {e.Message}"); }
    }
}
