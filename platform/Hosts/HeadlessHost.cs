namespace Gearfall.Platform;

/// <summary>Runs the loop with no window: a fixed 1/60 s per frame, as fast as the machine allows. No life events
/// reach the game unless a test sends them.</summary>
public sealed class HeadlessHost(Runtime runtime, HostLimits? limits = null) : Host(runtime, limits)
{
    public const float FrameSeconds = 1f / 60f;

    protected override float NextFrameSeconds() => FrameSeconds;
}
