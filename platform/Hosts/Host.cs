namespace Gearfall.Platform;

/// <summary>How long a host runs: null limits run until the game quits (or the window closes).</summary>
public sealed record HostLimits(int? Frames = null, float? GameSeconds = null);

/// <summary>Why the host's loop ended.</summary>
public enum HostStopReason { NoDisplay, DisplayLost, WindowClosed, QuitRequested, FramesDone, GameSecondsDone }

/// <summary>
/// The one main loop: frame and game-time limits, frame stats, quit signals and the quit path, run once whatever ends
/// the run. Hosts supply the clock and what happens around each frame (a window, its input and its drawing).
/// </summary>
public abstract class Host(Runtime runtime, HostLimits? limits)
{
    readonly HostLimits _limits = limits ?? new HostLimits();

    protected Runtime Runtime { get; } = runtime;

    /// <summary>Duration of every frame run so far, from its start to the end of its drawing.</summary>
    public FrameStats Stats { get; } = new();

    public int FramesRun { get; private set; }

    /// <summary>Quit signals listened for since before the host was made (the app's, set first thing, so that a signal
    /// during the start-up still runs the quit path); without them the host listens while it runs.</summary>
    public QuitSignals? Signals { get; set; }

    /// <summary>Runs until a limit, a quit request, a quit signal or the host's own end (a closed window); then runs the
    /// quit path.</summary>
    public HostStopReason Run()
    {
        using var ownSignals = Signals == null ? QuitSignals.Listen(Runtime) : null;
        var signals = Signals ?? ownSignals!;
        if (!Open()) return HostStopReason.NoDisplay;
        HostStopReason reason;
        try { reason = Loop(); }
        finally { Close(); }
        if (signals.Received is { } signal) Log.Info($"Quitting on {signal}");
        else if (reason == HostStopReason.WindowClosed) Log.Info("Quitting: the window was closed");
        else if (reason == HostStopReason.DisplayLost) Log.Info("Quitting: the display was lost");
        Runtime.Quit();
        return reason;
    }

    HostStopReason Loop()
    {
        if (StopReason() is { } early) return early;
        while (true)
        {
            if (HostEnded() is { } ended) return ended;
            if (Paused)
            {
                WhilePaused();
                if (Runtime.QuitRequested) return HostStopReason.QuitRequested;
                continue;
            }
            float dt = NextFrameSeconds();
            Stats.Begin();
            BeforeFrame();
            Runtime.Tick(dt);
            FramesRun++;
            var stop = StopReason();
            AfterFrame(isLast: stop != null);
            Stats.End();
            if (stop is { } reason) return reason;
            WaitForNextFrame();
        }
    }

    HostStopReason? StopReason()
    {
        if (Runtime.QuitRequested) return HostStopReason.QuitRequested;
        if (FramesRun >= _limits.Frames) return HostStopReason.FramesDone;
        // The same slack on both hosts: float game time may stop a hair short of the limit.
        if (Runtime.Time.Time >= _limits.GameSeconds - 1e-4f) return HostStopReason.GameSecondsDone;
        return null;
    }

    /// <summary>Prepares the host (opens a window); false when it cannot run, with a log line saying why.</summary>
    protected virtual bool Open() => true;

    protected virtual void Close() { }

    /// <summary>A reason to stop that the host sees before a frame (its window was closed), or null.</summary>
    protected virtual HostStopReason? HostEnded() => null;

    /// <summary>True while the app is paused (minimised): frames wait, game time stands still.</summary>
    protected virtual bool Paused => false;

    /// <summary>Waits a little while paused, watching for the end of the pause.</summary>
    protected virtual void WhilePaused() { }

    /// <summary>Seconds (unscaled) the next frame advances.</summary>
    protected abstract float NextFrameSeconds();

    protected virtual void BeforeFrame() { }

    protected virtual void AfterFrame(bool isLast) { }

    protected virtual void WaitForNextFrame() { }
}
