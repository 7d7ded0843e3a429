namespace Gearfall.Platform;

/// <summary>Runs the loop with no window: a fixed 1/60 s per frame, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    readonly Runtime _runtime;

    public HeadlessHost(Runtime runtime) { _runtime = runtime; }

    public FrameStats Stats { get; } = new();

    /// <summary>Runs until `maxFrames` frames, `maxGameSeconds` of game time, or a quit request; then runs the quit path.</summary>
    public void Run(int? maxFrames, float? maxGameSeconds)
    {
        while (!_runtime.QuitRequested)
        {
            if (maxFrames is { } f && _runtime.Time.FrameCount >= f) break;
            if (maxGameSeconds is { } s && _runtime.Time.Time >= s - 1e-4f) break;
            Stats.Begin();
            _runtime.Tick(FrameSeconds);
            Stats.End();
        }
        _runtime.Quit();
    }
}
