using Gearfall.App.Sandbox;
using Gearfall.Platform;

namespace Gearfall.App;

/// <summary>The composition root: data folder, log, preferences, random seed, scenes and the host.</summary>
public sealed class GearfallApp(Options options)
{
    public int Run()
    {
        RandomSource.Seed(options.Seed);
        var runtime = new Runtime(options.Headless);
        runtime.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        runtime.LoadScene(options.Scene);

        var stats = options.Headless ? RunHeadless(runtime) : RunWindow(runtime);
        if (options.Report != null) WriteReport(runtime, stats);
        Log.CloseFile();
        return 0;
    }

    FrameStats RunHeadless(Runtime runtime)
    {
        var host = new HeadlessHost(runtime);
        host.Run(options.Frames, options.Seconds);
        return host.Stats;
    }

    FrameStats RunWindow(Runtime runtime)
    {
        throw new NotSupportedException("window host not wired yet");
    }

    void WriteReport(Runtime runtime, FrameStats stats)
    {
        var report = new RunReport
        {
            Scene = runtime.ActiveScene ?? "",
            Frames = runtime.Time.FrameCount,
            GameSeconds = Math.Round(runtime.Time.Time, 3),
            Seed = options.Seed,
            Headless = options.Headless,
            FrameTime = RunReport.FrameFigures.From(stats),
        };
        try { report.Write(options.Report!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the report {options.Report}: {e.Message}");
        }
    }
}
