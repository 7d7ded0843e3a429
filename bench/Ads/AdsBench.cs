using System.Diagnostics;
using System.Numerics;
using Gearfall.Platform;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Bench.Ads;

/// <summary>What the desktop ad network adds to a headless frame: nothing shown, a banner, an interstitial on screen.
/// `dotnet run -c Release --project bench -- ads [frames]`.</summary>
public static class AdsBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 20_000;
        var runtime = new Runtime(headless: true);
        new SceneObject("Camera").AddComponent<Camera>();
        var network = new DesktopAdNetwork(simulate: true, random: new Random(1));
        network.Initialize();
        network.Initialized += () =>
        {
            network.Interstitials.Load("inter");
            network.Banners.Create("banner", BannerPosition.BottomCenter);
        };
        Tick(runtime, 200);

        Console.WriteLine($"{"case",-24} {"us/frame",9} {"bytes/frame",12} {"overlay draws",14}");
        Measure(runtime, "nothing shown", frames);
        network.Banners.Show("banner");
        Measure(runtime, "banner", frames);
        network.Interstitials.Show("inter");
        Tick(runtime, 2);
        // Under an ad the game's clock stands, so this runs on its own for as long as it lasts (5 s headless).
        Measure(runtime, "banner and interstitial", Math.Min(frames, 200));
        return 0;
    }

    static void Tick(Runtime runtime, int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Tick(HeadlessHost.FrameSeconds);
    }

    static void Measure(Runtime runtime, string name, int frames)
    {
        Tick(runtime, 50);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Tick(runtime, frames);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name,-24} {watch.Elapsed.TotalMicroseconds / frames,9:0.00} {(double)bytes / frames,12:0.0} {runtime.DrawList.Overlay.Count,14}");
    }
}
