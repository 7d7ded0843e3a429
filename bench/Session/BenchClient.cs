/*
 * Drives a ServerLogger on its own Runtime in real time and gathers the figures the session
 * benchmarks print. Run and Until both loop over Tick, which times one frame, samples memory and
 * sleeps; FrameSummary then reads what has accumulated. Callers finish with Runtime.Quit
 * themselves.
 */
using System.Diagnostics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Bench.Session;

/// <summary>A session client on a runtime of its own, driven at 60 frames a second of real time, its frame times
/// and peak memory recorded.</summary>
sealed class BenchClient
{
    static readonly TimeSpan Frame = TimeSpan.FromSeconds(HeadlessHost.FrameSeconds);

    public BenchClient(string dataFolder, string address)
    {
        Runtime = new Runtime { DataFolder = dataFolder };
        Logger = new SceneObject("ServerLogger").AddComponent<ServerLogger>();
        Logger.serverAddress = address;
    }

    public Runtime Runtime { get; }
    public ServerLogger Logger { get; }
    /// <summary>
    /// Callers may clear this to drop the connection phase from the summary; the memory peaks are
    /// kept.
    /// </summary>
    public List<double> FrameMs { get; } = new();
    public long PeakWorkingSet { get; private set; }
    public long PeakManaged { get; private set; }

    /// <summary>One frame, then sleeps out the rest of its 1/60 s.</summary>
    public void Tick()
    {
        long start = Stopwatch.GetTimestamp();
        Runtime.Tick(HeadlessHost.FrameSeconds);
        var spent = Stopwatch.GetElapsedTime(start);
        FrameMs.Add(spent.TotalMilliseconds);
        // Sampled every tenth frame, so the peaks stay 0 until ten are recorded. Passing false
        // forces no collection, so the managed figure can include garbage.
        if (FrameMs.Count % 10 == 0)
        {
            PeakWorkingSet = Math.Max(PeakWorkingSet, Environment.WorkingSet);
            PeakManaged = Math.Max(PeakManaged, GC.GetTotalMemory(false));
        }
        // An overlong frame skips the sleep, and later frames do not make up the lost time.
        if (spent < Frame) Thread.Sleep(Frame - spent);
    }

    /// <summary>
    /// The callback runs after Tick, outside the recorded frame time.
    /// </summary>
    public void Run(TimeSpan time, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            Tick();
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Tests the condition before the limit, so one that already holds runs no frame.
    /// </summary>
    public void Until(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) throw new TimeoutException("the condition did not hold within " + limit);
            Tick();
        }
    }

    public string FrameSummary()
    {
        var sorted = FrameMs.Order().ToList();
        // With 250 frames, p99 is index 247 (247.5 cut down).
        double P(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        return $"{sorted.Count} frames: median {P(0.5):F2} ms, p99 {P(0.99):F2} ms, max {sorted[^1]:F1} ms, {sorted.Count(f => f > 16.7)} over 16.7 ms; " +
               $"peak working set {PeakWorkingSet >> 20} MB, managed heap {PeakManaged >> 20} MB";
    }
}
