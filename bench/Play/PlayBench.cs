/*
 * Runs the app headless on a level and reports how many bytes each frame allocates on the main
 * thread and which garbage collections happen. Run parses the options and hands GearfallApp a
 * factory, through which it keeps hold of the MeasuringHost the app runs on. That host takes
 * counter readings in BeforeFrame, subtracts them in AfterFrame and stores one Frame per pass, so
 * the two must alternate on the same thread. Once the app returns, Print turns the stored frames
 * into figures.
 */
using System.Globalization;
using Gearfall.App;
using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.Bench.Play;

/// <summary>The garbage of play: the app itself, headless, playing from a level with its weapons built (60 s of game time
/// by default), each frame's bytes allocated on the main thread and the collections it saw. A steady frame is one in
/// play (state PLAYING before and after it) from the second second of a level's play on: the level's loading, its first
/// second and its win are left out of the per-frame figures but not out of the counts of collections.</summary>
public static class PlayBench
{
    /// <summary>
    /// In-play frames are numbered from 1, so the first 59 of a level are skipped and the 60th is
    /// the first steady one.
    /// </summary>
    const int WarmFrames = 60;
    static readonly string[] Defaults =
        ["--scene", "Game", "--headless", "--level", "22", "--autoplay", "casual", "--build-weapons", "--seconds", "60", "--seed", "1"];

    /// <summary>Arguments: app options, given after (and so overriding) the defaults above; --data-dir is the bench's own.</summary>
    public static int Run(string[] args)
    {
        Options options;
        string folder = Directory.CreateTempSubdirectory("gearfall-play-bench-").FullName;
        // The bench's --data-dir comes last so that it overrides one given by the caller, which
        // keeps the run inside the temporary folder that is deleted afterwards.
        try { options = CommandLine.Parse([.. Defaults, .. args, "--data-dir", folder]); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"usage: play [app options, e.g. --level N --seconds S --seed N --autoplay]: {e.Message}");
            return 2;
        }
        if (!options.Headless)
        {
            Console.Error.WriteLine("play runs headless only");
            return 2;
        }
        Log.ToConsole = false;
        // Filled in by the factory below; if the app ends without calling it there are no frames
        // to print, and Run returns 1.
        MeasuringHost? host = null;
        int code = new GearfallApp(options, (runtime, limits) => host = new MeasuringHost(runtime, limits)).Run();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"Left behind {folder}: {e.Message}"); }
        if (host == null) return 1;
        Print(options, host.Frames);
        return code;
    }

    static void Print(Options options, IReadOnlyList<Frame> frames)
    {
        int levels = frames.Select(f => f.Level).Distinct().Count();
        Console.WriteLine($"play from level {options.Level}, {frames.Count} frames ({frames.Count / 60.0:F1} s), {levels} level(s), " +
                          $"weapons {(options.BuildWeapons ? "built" : "not built")}, autoplay {(options.Autoplay ? options.AutoplayStyle.ToString().ToLowerInvariant() : "off")}, seed {options.Seed}");
        if (!frames.Any(f => f.Steady))
        {
            Console.WriteLine("  no steady frame");
            return;
        }
        Console.WriteLine($"  bytes a steady frame ({frames.Count(f => f.Steady)} frames):");
        Figures("the whole frame", frames, f => f.Bytes);
        Figures("inside Aether's step", frames, f => f.AetherBytes);
        // Subtracted frame by frame before sorting, so the medians and percentiles of the three
        // rows need not add up; only the means do.
        Figures("the rest", frames, f => f.Bytes - f.AetherBytes);
        Console.WriteLine($"  collections in play (gen0/gen1/gen2): {Collections(frames.Where(f => f.InPlay))}; " +
                          $"outside play (loading, wins): {Collections(frames.Where(f => !f.InPlay))}");
        Console.WriteLine("  heaviest steady frames outside Aether's step (frame, level, frame of its play, bytes):");
        foreach (var f in frames.Where(f => f.Steady).OrderByDescending(f => f.Bytes - f.AetherBytes).Take(5))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {f.Index} level {f.Level} +{f.PlayFrame} {f.Bytes - f.AetherBytes}"));
    }

    /// <summary>
    /// Needs at least one steady frame, which Print checks first, as the indexing and Average throw
    /// on an empty array. Indexes round down: with 50 frames the median is sorted[25] and p95 is
    /// sorted[47], since 47.5 is cut to 47.
    /// </summary>
    static void Figures(string part, IReadOnlyList<Frame> frames, Func<Frame, long> bytes)
    {
        var sorted = frames.Where(f => f.Steady).Select(f => (double)bytes(f)).Order().ToArray();
        Console.WriteLine($"    {part,-22} median {sorted[sorted.Length / 2],9:F0}  mean {sorted.Average(),9:F0}  " +
                          $"p95 {sorted[(int)(sorted.Length * 0.95)],9:F0}  worst {sorted[^1],9:F0}  frames with none {sorted.Count(b => b == 0)}");
    }

    static string Collections(IEnumerable<Frame> frames)
    {
        int g0 = 0, g1 = 0, g2 = 0;
        foreach (var f in frames) { g0 += f.Gen0; g1 += f.Gen1; g2 += f.Gen2; }
        return $"{g0}/{g1}/{g2}";
    }

    readonly record struct Frame(int Index, int Level, int PlayFrame, bool InPlay, long Bytes, long AetherBytes, int Gen0, int Gen1, int Gen2)
    {
        public bool Steady => InPlay && PlayFrame >= WarmFrames;
    }

    /// <summary>The headless host's fixed frame, with each frame's allocation and collections noted around it.</summary>
    sealed class MeasuringHost(Runtime runtime, HostLimits limits) : Host(runtime, limits)
    {
        /// <summary>
        /// Sized for the whole run plus a second to spare, e.g. 60 s gives 3660 entries, so the
        /// list need not regrow while collections are being counted.
        /// </summary>
        readonly List<Frame> _frames = new(limits.GameSeconds is { } s ? (int)(s * 60) + 60 : 3660);
        long _bytes, _aetherBytes;
        int _gen0, _gen1, _gen2;
        bool _wasPlaying;
        int _level, _playFrame;

        public IReadOnlyList<Frame> Frames => _frames;

        protected override float NextFrameSeconds() => HeadlessHost.FrameSeconds;

        protected override void BeforeFrame()
        {
            _wasPlaying = Playing(out _level);
            // Created before the byte counter is read, so the probe's own allocation is not
            // charged to the first frame.
            var probe = Runtime.Physics.Probe ??= new PhysicsProbe();
            _aetherBytes = probe.AetherStepBytes;
            _gen0 = GC.CollectionCount(0);
            _gen1 = GC.CollectionCount(1);
            _gen2 = GC.CollectionCount(2);
            // Read last here and first in AfterFrame, so the bookkeeping on either side stays out
            // of the frame's bytes. It counts this thread only, whereas the collection counts
            // cover the whole process.
            _bytes = GC.GetAllocatedBytesForCurrentThread();
        }

        protected override void AfterFrame(bool isLast)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
            long aether = Runtime.Physics.Probe!.AetherStepBytes - _aetherBytes;
            // The runtime's count for a generation includes collections of the older ones, so
            // these are taken off, oldest first. One gen2 collection raises all three counts by 1
            // and comes out as g2 = 1, g1 = 1 - 1 = 0, g0 = 1 - 0 - 1 = 0.
            int g2 = GC.CollectionCount(2) - _gen2, g1 = GC.CollectionCount(1) - _gen1 - g2, g0 = GC.CollectionCount(0) - _gen0 - g1 - g2;
            // A frame that enters play, leaves it or changes level is not in play, and it restarts
            // the warm-up count at 0.
            bool inPlay = _wasPlaying && Playing(out int level) && level == _level;
            _playFrame = inPlay ? _playFrame + 1 : 0;
            _frames.Add(new Frame(_frames.Count, _level, _playFrame, inPlay, bytes, aether, g0, g1, g2));
        }

        static bool Playing(out int level)
        {
            var game = GameManager.Instance;
            level = game is { Exists: true } ? game.data.currentLevel : 0;
            return game is { Exists: true } && game.state == GameState.PLAYING;
        }
    }
}
