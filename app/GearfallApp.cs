using Gearfall.App.Autoplay;
using Gearfall.App.Sandbox;
using Gearfall.Desktop;
using Gearfall.Desktop.Audio;
using Gearfall.Game;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.App;

/// <summary>The composition root: data folder, log, preferences, random seed, scenes and the host.</summary>
/// <param name="headlessHost">Makes the host of a headless run in place of the plain one (benchmarks measure frames).</param>
public sealed class GearfallApp(Options options, Func<Runtime, HostLimits, Host>? headlessHost = null)
{
    RunRecorder? _recorder;
    StuckTileWatch? _stuckTiles;
    MemoryCurve? _memory;
    AutoPlayer? _autoPlayer;

    /// <summary>The exit code: 0 for a good run, 1 when it could not run or did not do what was asked (its progress not
    /// saved among them), 2 for a data folder that is not one.</summary>
    public int Run()
    {
        RefusedWrite.FailInsteadOfEndingTheProcess();
        // The runtime owns the data folder, the preferences and the content: it comes first, then the quit signals, so
        // that one during the start-up still ends the run through the quit path, at the host's first frame.
        var runtime = new Runtime(options.Headless);
        AppInfo.Version = AppVersion.Text;
        using var signals = QuitSignals.Listen(runtime);
        DataFolder.Path = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.DefaultPath();
        DataFolderState folder;
        try { folder = DataFolderCheck.Prepare(DataFolder.Path); }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Gearfall: the data folder {e.Message}");
            return 2;
        }
        DataFolderLock? folderLock = null;
        if (folder == DataFolderState.Writable)
        {
            try { folderLock = DataFolderLock.TryTake(DataFolder.Path); }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Gearfall: {e.Message}");
                return 1;
            }
            if (folderLock == null)
            {
                Console.Error.WriteLine($"Gearfall: another copy of the game is using the data folder {DataFolder.Path}; close it first, or give this one its own --data-dir");
                return 1;
            }
        }
        using (folderLock) return RunWithDataFolder(runtime, folder, signals);
    }

    int RunWithDataFolder(Runtime runtime, DataFolderState folder, QuitSignals signals)
    {
        DataFolder.KeepsFiles = folder == DataFolderState.Writable;
        if (folder == DataFolderState.Writable)
        {
            Log.OpenFile(DataFolder.File(Path.Combine("logs", "gearfall.log")));
            Dropped.FilePath = DataFolder.File(Path.Combine("logs", Dropped.FileName));
        }
        // The run's first line in the log file: which version wrote what follows.
        Log.Info($"Gearfall {AppInfo.Version} starting: {(options.Headless ? "headless" : "window")}, seed {options.Seed}, data in {DataFolder.Path}");
        if (folder != DataFolderState.Writable) Log.Error($"The data folder {DataFolder.Path} is read-only: the game plays, but progress, settings and the log file are not kept");
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var warmUp = StartupWarmUp.Start(typeof(GearfallApp).Assembly, Resources.ContentRoot);
        Preferences.Use(FilePreferenceStore.InDataFolder(keepsChanges: DataFolder.KeepsFiles));
        if (options.Level is { } level) StartAtLevel(level);

        runtime.SeedRandom(options.Seed);
        CollectionPacing.Enabled = true;
        VeltoConfig.RuntimeInit();
        runtime.Scenes.Register("Splash", SplashLook.Build);
        runtime.Scenes.Register(GameScene.NAME, GameScene.Build);
        runtime.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        AddRunHelpers(folder);
        runtime.LoadScene(options.Scene);

        // The window's splash hides the warm-up; a headless run, which has none, waits for it before its first frame.
        if (options.Headless) warmUp.Wait();
        var (stats, ranWell) = options.Headless ? RunHeadless(runtime, signals) : RunWindow(runtime, signals);
        if (stats == null) return 1;
        Preferences.Save();
        // A run whose progress was not kept did not do what it was for, however well it played.
        string? saveFailure = Preferences.Store.SaveFailure;
        if (saveFailure != null) Log.Error($"Progress was not saved at the end of the run: {saveFailure}");
        bool reported = options.Report == null || WriteReport(runtime, stats, saveFailure);
        Log.CloseFile();
        return reported && ranWell && saveFailure == null ? 0 : 1;
    }

    /// <summary>--level: the chosen level becomes the saved one, with its progress and clock from zero.</summary>
    static void StartAtLevel(int level)
    {
        Preferences.SetInt(GameData._CURRENT_LEVEL_KEY, level);
        Preferences.SetInt(GameData._CURRENT_LEVEL_STREAK_POINT_KEY, 0);
        Preferences.SetFloat(GameData._PREVIOUS_TIME_PLAYING_KEY, 0);
        Preferences.Save();
    }

    void AddRunHelpers(DataFolderState folder)
    {
        var helpers = new SceneObject("Run Helpers");
        helpers.KeepAcrossScenes();
        helpers.AddComponent<SaveNotice>().FolderReadOnly = folder == DataFolderState.ReadOnly;
        _recorder = helpers.AddComponent<RunRecorder>();
        _recorder.StopOnWin = options.StopOnWin;
        if (options.BuildWeapons) helpers.AddComponent<WeaponBuilder>();
        if (options.Autoplay)
        {
            _autoPlayer = helpers.AddComponent<AutoPlayer>();
            _autoPlayer.Style = options.AutoplayStyle;
            // The weapons are built already: cards are for upgrades only.
            _autoPlayer.Offers = new OfferChooser(takeBuilds: !options.BuildWeapons && !options.DeclineCards, takeUpgrades: !options.DeclineCards);
            var chooser = _autoPlayer.Offers;
            _recorder.UpgradesTakenSoFar = () => chooser.UpgradesTaken;
        }
        if (options.Report != null)
        {
            WeaponHits.Start();
            TilesLoosened.Start();
            _recorder.TilesLoosenedSoFar = () => TilesLoosened.Counts;
            _memory = helpers.AddComponent<MemoryCurve>();
        }
        _stuckTiles = helpers.AddComponent<StuckTileWatch>();
    }

    (FrameStats, bool) RunHeadless(Runtime runtime, QuitSignals signals)
    {
        var limits = new HostLimits(options.Frames, options.Seconds);
        var host = headlessHost?.Invoke(runtime, limits) ?? new HeadlessHost(runtime, limits);
        host.Signals = signals;
        host.Run();
        return (host.Stats, true);
    }

    /// <summary>No stats when no window opened; not well when a screenshot asked for was not written or the display was
    /// lost.</summary>
    (FrameStats?, bool) RunWindow(Runtime runtime, QuitSignals signals)
    {
        var window = new DesktopHostOptions();
        var host = new DesktopHost(runtime, window with
        {
            Title = $"Gearfall {AppInfo.Version}",
            Width = options.Window?.Width ?? window.Width,
            Height = options.Window?.Height ?? window.Height,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ReadsMouse = !options.Autoplay,
            GameSecondsLimit = options.Seconds,
            GeometryFile = DataFolder.KeepsFiles ? DataFolder.File(WindowGeometryFile.FileName) : null,
            RestoresGeometry = options.Window == null,
        }) { Signals = signals };
        using var audio = DesktopHost.CanOpenWindow ? RaylibAudio.Open(Resources.ContentRoot) : null;
        if (audio != null) runtime.Audio.Backend = audio;
        var reason = host.Run();
        runtime.Audio.Backend = new RecordingAudio();
        return reason == HostStopReason.NoDisplay ? (null, false) : (host.Stats, host.ScreenshotsWritten && reason != HostStopReason.DisplayLost);
    }

    /// <summary>False (logged) when the report cannot be written: a run asked for its report fails without it.</summary>
    bool WriteReport(Runtime runtime, FrameStats stats, string? saveFailure)
    {
        var game = GameManager.Instance is { } g && g.Exists ? g : null;
        var report = new RunReport
        {
            Scene = runtime.ActiveScene ?? "",
            Frames = runtime.Time.FrameCount,
            GameSeconds = Math.Round(runtime.Time.Time, 3),
            Seed = options.Seed,
            Headless = options.Headless,
            LevelsWon = _recorder?.LevelsWon ?? 0,
            FirstWinSeconds = _recorder?.FirstWinSeconds is { } first ? Math.Round(first, 2) : null,
            CurrentLevel = game?.data.currentLevel ?? Preferences.GetInt(GameData._CURRENT_LEVEL_KEY, 1),
            TilesBroken = _recorder?.TilesBroken ?? 0,
            GameState = game?.state.ToString() ?? "",
            FrameTime = RunReport.FrameFigures.From(stats, _recorder?.Timeline),
            Probes = ScreenProbes.Collect(),
            WeaponsBuilt = _recorder == null ? new() : new(_recorder.WeaponsBuilt),
            UpgradesTaken = _autoPlayer?.Offers.UpgradesTaken ?? 0,
            OffersShown = _recorder?.OffersShown ?? 0,
            DialogsShown = _recorder?.DialogsShown ?? 0,
            RewardedShown = _recorder?.RewardedShown ?? 0,
            MostOffersWaiting = _recorder?.MostOffersWaiting ?? 0,
            TilesLoosenedBy = _recorder == null ? new() : new(_recorder.TilesLoosenedSoFar()),
            Levels = _recorder == null ? new() : new(_recorder.Levels()),
            WeaponHits = new(WeaponHits.Counts),
            StuckTiles = _stuckTiles?.StuckTiles ?? 0,
            LongestRestSeconds = Math.Round(_stuckTiles?.LongestRestSeconds ?? 0, 2),
            QuitPathRuns = _recorder?.QuitPathRuns ?? 0,
            SaveFailure = saveFailure,
            PeakResidentMb = MemoryCurve.PeakResidentMb(),
            ResidentMb = _memory == null ? new() : new(_memory.Samples),
        };
        try
        {
            report.Write(options.Report!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the report {options.Report}: {e.Message}");
            return false;
        }
    }
}
