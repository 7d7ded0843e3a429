using System.Diagnostics;
using System.Numerics;
using Gearfall.Desktop.Rendering;
using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop;

/// <summary>Runs the runtime in a native window: reads the mouse, keeps the camera at the window's size, ticks one frame
/// and draws what it produced. Decide headless before creating one: opening a window without a display kills the process.</summary>
public sealed class DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
{
    const float LongestFrameSeconds = 0.1f;
    const int MinimumWidth = 180, MinimumHeight = 320;
    // An X server may refuse a connection made right after the previous window's closed, and raylib does not survive
    // a refused window: a second window in the same process waits this long.
    static readonly TimeSpan ReopenPause = TimeSpan.FromMilliseconds(100);
    static long? _lastClosedAt;

    readonly DesktopHostOptions _options = options ?? new DesktopHostOptions();
    readonly ClickTracker _clicks = new();
    string? _requestedScreenshot;

    /// <summary>Duration of every frame run so far, from its start to the end of its buffer swap.</summary>
    public FrameStats Stats { get; } = new();

    public int FramesRun { get; private set; }

    /// <summary>Whether a window can open here: on Linux, the X display named by DISPLAY answers. Checked without touching
    /// the native library.</summary>
    public static bool CanOpenWindow => !OperatingSystem.IsLinux() || DisplayProbe.IsReachable(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Writes a picture of the next frame drawn to a PNG file (folders are created).</summary>
    public void RequestScreenshot(string path) => _requestedScreenshot = path;

    /// <summary>Opens the window and runs until it closes, the game quits or a frame or game-time limit is reached; then
    /// runs the quit path, as the headless host does.</summary>
    public HostStopReason Run()
    {
        if (!CanOpenWindow)
        {
            Log.Error($"No display answers at DISPLAY=\"{Environment.GetEnvironmentVariable("DISPLAY")}\": the window cannot open (start an X server, or run headless)");
            return HostStopReason.NoDisplay;
        }
        if (_lastClosedAt is { } closed && Stopwatch.GetElapsedTime(closed) < ReopenPause)
            Thread.Sleep(ReopenPause - Stopwatch.GetElapsedTime(closed));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error($"The window could not open on display {Environment.GetEnvironmentVariable("DISPLAY")}");
            return HostStopReason.NoDisplay;
        }
        // The camera divides by the window's size: keep it from shrinking to nothing.
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // The loop paces itself so it can watch the mouse between frames; the game, not Escape, decides when to close.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        HostStopReason reason;
        try
        {
            using var renderer = new FrameRenderer(Resources.ContentRoot);
            reason = Loop(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
            _lastClosedAt = Stopwatch.GetTimestamp();
        }
        runtime.Quit();
        return reason;
    }

    HostStopReason Loop(FrameRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        double previousStart = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose()) return HostStopReason.WindowClosed;
            double start = clock.Elapsed.TotalSeconds;
            float dt = FramesRun == 0 ? FrameSeconds() : (float)Math.Min(start - previousStart, LongestFrameSeconds);
            previousStart = start;
            Stats.Begin();

            if (_options.ReadsMouse) ReadMouse();
            FitCamera();
            runtime.Tick(dt);
            FramesRun++;
            // The frame may have loaded a scene with a new camera.
            FitCamera();
            var stop = StopAfterThisFrame();

            Raylib.BeginDrawing();
            renderer.Draw(runtime.DrawList, Gearfall.Platform.Camera.Main);
            TakeScreenshots(isLast: stop != null);
            Raylib.EndDrawing();
            _clicks.Observe(Raylib.IsMouseButtonDown(MouseButton.Left));
            Stats.End();

            if (stop is { } reason) return reason;
            if (!_options.Uncapped) WaitUntil(clock, start + FrameSeconds());
        }
    }

    HostStopReason? StopAfterThisFrame()
    {
        if (runtime.QuitRequested) return HostStopReason.QuitRequested;
        if (FramesRun >= _options.Frames) return HostStopReason.FramesDone;
        if (runtime.Time.Time >= _options.GameSecondsLimit - 1e-4f) return HostStopReason.GameSecondsDone;
        return null;
    }

    float FrameSeconds() => 1f / Math.Max(1, runtime.Time.TargetFrameRate);

    void ReadMouse()
    {
        var mouse = Raylib.GetMousePosition();
        var (held, clicked) = _clicks.TakeFrame();
        runtime.Input.Pointer = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        runtime.Input.Held = held;
        runtime.Input.ClickedBetweenFrames = clicked;
    }

    static void FitCamera()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // A minimised window may report no size at all: keep the last one.
        if (Gearfall.Platform.Camera.Main is not { } camera || width <= 0 || height <= 0) return;
        camera.ScreenWidth = width;
        camera.ScreenHeight = height;
    }

    void TakeScreenshots(bool isLast)
    {
        if (_requestedScreenshot is { } requested)
        {
            _requestedScreenshot = null;
            Screenshot.Capture(requested);
        }
        if (isLast && _options.ScreenshotPath is { } last) Screenshot.Capture(last);
    }

    /// <summary>Sleeps out the rest of the frame, polling input meanwhile so quick clicks are seen.</summary>
    void WaitUntil(Stopwatch clock, double deadline)
    {
        while (true)
        {
            double left = deadline - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            Thread.Sleep(left > 0.003 ? 2 : 0);
            Raylib.PollInputEvents();
            _clicks.Observe(Raylib.IsMouseButtonDown(MouseButton.Left));
        }
    }
}
