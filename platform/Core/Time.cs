/*
 * Accumulates a scaled and an unscaled clock from one real delta per BeginFrame call. The static
 * class holds no state: it forwards to the clocks of whichever runtime is current. Readers between
 * two BeginFrame calls see the same totals, in physics steps too.
 */
namespace Gearfall.Platform;

/// <summary>Frame and physics clocks of one runtime.</summary>
public sealed class TimeState
{
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;
    public int TargetFrameRate { get; set; } = 60;
    public float UnscaledDeltaTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    /// <summary>
    /// Summed as doubles, since a float total would round small deltas away as it grows; narrowed
    /// only on reading.
    /// </summary>
    double _time, _unscaledTime;

    public float Time => (float)_time;
    public float UnscaledTime => (float)_unscaledTime;
    public int FrameCount { get; private set; }
    internal bool InFixedStep { get; set; }

    /// <summary>Scaled frame time; the fixed step while inside a physics-step hook.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    internal void BeginFrame(float unscaledDt)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        // TimeScale is sampled here, so a later change waits for the next BeginFrame. At 0.5, a
        // 0.02 s frame adds 0.01 to _time.
        FrameDeltaTime = unscaledDt * TimeScale;
        _unscaledTime += unscaledDt;
        _time += FrameDeltaTime;
    }
}

/// <summary>Static access to the current runtime's clocks, as game code reads them.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on each access, never cached, so a change of current runtime takes effect at once.
    /// </summary>
    static TimeState S => Runtime.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float Now => S.Time;
    public static float UnscaledNow => S.UnscaledTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
