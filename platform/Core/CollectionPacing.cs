using System.Runtime;

namespace Gearfall.Platform;

/// <summary>
/// Moves the garbage collector's pauses out of play. Play keeps thousands of freshly made tiles alive, so a collection
/// in the middle of it stops a frame for 5 to 20 ms; at a loading screen nobody sees it. Each loading screen collects
/// and opens a window in which nothing is collected until the play after it has allocated `PlayBudgetBytes`; past that
/// the collector works as usual. The setting is the process's, so only the app that owns the process turns it on.
/// </summary>
/// <remarks>The collection before each window is an explicit full one: the collection that opening a window makes by
/// itself keeps the pages the last window filled, so a process that opened one a level grew by all it ever allocated
/// (1.7 GB in two hours of play against a live heap of 10 MB).</remarks>
public static class CollectionPacing
{
    /// <summary>Some minutes of play at the rate the game allocates.</summary>
    public const long PlayBudgetBytes = 64L << 20;

    static readonly object Gate = new();

    public static volatile bool Enabled;

    /// <summary>True while play runs inside a window without collections.</summary>
    public static bool HoldingCollections => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>A loading screen has come up: collect now and hold collections off through the play that follows (with
    /// pacing off, only end the window before).</summary>
    public static void AtLoadingScreen()
    {
        lock (Gate)
        {
            EndWindow();
            if (!Enabled) return;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            try
            {
                if (!GC.TryStartNoGCRegion(PlayBudgetBytes)) Log.Info("Collection pacing: the collector would not hold off; it collects as usual");
            }
            catch (ArgumentOutOfRangeException e)
            {
                Enabled = false;
                Log.Error($"Collection pacing is off: the collector cannot hold {PlayBudgetBytes >> 20} MB ({e.Message})");
            }
        }
    }

    static void EndWindow()
    {
        if (!HoldingCollections) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException)
        {
            // The window lapsed (its budget spent) after the check: nothing is held.
        }
    }
}
