using System.Globalization;
using Gearfall.Desktop;
using Gearfall.Platform;

namespace Gearfall.Bench.Window;

/// <summary>Frame time of the real window drawing 1,000, 3,000 and 6,000 tiles under a UI overlay, unpaced: with no
/// wait between frames, each frame also waits for the rasterising of the one before, so this is the whole cost of a
/// frame's drawing. Needs a display: under Xvfb, DISPLAY=:99 after `Xvfb :99 -screen 0 1080x1920x24 &`.</summary>
public static class WindowBench
{
    static readonly int[] TileCounts = [1_000, 3_000, 6_000];
    const int WarmupFrames = 60;
    const int DefaultMeasuredFrames = 300;

    /// <summary>Arguments: [--frames N] measured frames per tile count.</summary>
    public static int Run(string[] args)
    {
        int frames = DefaultMeasuredFrames;
        if (args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) && n > 0) frames = n;
        else if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: window [--frames N]");
            return 2;
        }
        if (!DesktopHost.CanOpenWindow)
        {
            Console.Error.WriteLine("The window benchmark needs a display: start `Xvfb :99 -screen 0 1080x1920x24 &` and set DISPLAY=:99");
            return 2;
        }
        Log.ToConsole = false;
        var rows = new List<(int Tiles, FrameStats Stats)>();
        foreach (int tiles in TileCounts)
        {
            var runtime = new Runtime(headless: false);
            var clock = BenchScene.Build(tiles, WarmupFrames);
            // One frame more than measured: the clock reads each frame at the start of the next.
            new DesktopHost(runtime, new DesktopHostOptions { Frames = WarmupFrames + frames + 1, Uncapped = true }).Run();
            rows.Add((tiles, clock.Stats));
        }
        Console.WriteLine($"window frame time, 540 x 960, {frames} frames after {WarmupFrames} warm-up");
        Console.WriteLine("tiles   median ms   p95 ms   max ms");
        foreach (var (tiles, s) in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tiles,5}   {s.Median,9:F2}   {s.P95,6:F2}   {s.Max,6:F2}"));
        return 0;
    }
}
