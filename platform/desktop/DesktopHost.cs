using System.Diagnostics;
using System.Numerics;
using Gearfall.Desktop.Rendering;
using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop;

/// <summary>Runs the runtime in a native window: reads the mouse and the desktop's keys (F11 or Alt+Enter for full screen,
/// Escape passed on to the game), keeps the camera at the window's size, passes on the window's focus and minimising,
/// ticks one frame and draws what it produced (shown as the next frame starts), and keeps the window's place for the
/// next run. Decide headless before creating one: opening a window without a display kills the process.</summary>
public sealed class DesktopHost : Host
{
    const float LongestFrameSeconds = 0.1f;
    const int MinimumWidth = 180, MinimumHeight = 320;
    const int PausedPollMilliseconds = 20;
    // An X server may refuse a connection made right after the previous window's closed, and raylib does not survive
    // a refused window: a second window in the same process waits this long.
    static readonly TimeSpan ReopenPause = TimeSpan.FromMilliseconds(100);
    static long? _lastClosedAt;

    readonly DesktopHostOptions _options;
    readonly PrimaryButton _button = new();
    readonly KeyWatch _keys = new();
    readonly WindowPlacement _placement;
    readonly WindowLifeEvents _life;
    readonly Stopwatch _clock = new();
    FrameRenderer? _renderer;
    XServerConnection? _connection;
    FramePresenter? _presenter;
    double _frameStart = double.NaN;
    string? _requestedScreenshot;
    bool _closeAsked;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null) : base(runtime, (options ?? new DesktopHostOptions()).Limits)
    {
        _options = options ?? new DesktopHostOptions();
        _life = new WindowLifeEvents(runtime);
        _placement = new WindowPlacement(_options.GeometryFile is { } file ? new WindowGeometryFile(file) : null);
    }

    /// <summary>Whether a window can open here: on Linux, the X display named by DISPLAY answers. Checked without touching
    /// the native library.</summary>
    public static bool CanOpenWindow => !OperatingSystem.IsLinux() || DisplayProbe.IsReachable(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>False once a screenshot asked for could not be written.</summary>
    public bool ScreenshotsWritten { get; private set; } = true;

    /// <summary>Writes a picture of the next frame drawn to a PNG file (folders are created).</summary>
    public void RequestScreenshot(string path) => _requestedScreenshot = path;

    protected override bool Open()
    {
        if (!CanOpenWindow)
        {
            Log.Error($"No display answers at DISPLAY=\"{Environment.GetEnvironmentVariable("DISPLAY")}\": the window cannot open (start an X server, or run headless)");
            return false;
        }
        if (_lastClosedAt is { } closed && Stopwatch.GetElapsedTime(closed) < ReopenPause)
            Thread.Sleep(ReopenPause - Stopwatch.GetElapsedTime(closed));
        if (OperatingSystem.IsLinux() && (_connection = XServerConnection.TryOpen()) == null) return false;
        RaylibLog.Route();
        var remembered = _placement.Remembered(_options.RestoresGeometry);
        // Without AlwaysRun the library itself blocks in its event wait while minimised, and the loop could not see
        // the window being restored, nor a quit signal.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(remembered?.Width ?? _options.Width, remembered?.Height ?? _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error($"The window could not open on display {Environment.GetEnvironmentVariable("DISPLAY")}");
            CloseConnection();
            return false;
        }
        // The camera divides by the window's size: keep it from shrinking to nothing.
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (remembered is { } place) WindowPlacement.Restore(place, MinimumWidth, MinimumHeight);
        // The loop paces itself so it can watch the mouse between frames; the game, not Escape, decides when to close.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new FrameRenderer(Resources.ContentRoot);
        _presenter = new FramePresenter();
        XConnectionLoss.WatchWindow();
        if (_connection != null) _button.Open(_connection.Display);
        _clock.Start();
        return true;
    }

    protected override void Close()
    {
        // On a lost server the last reading of the window's place may be the broken connection's zeros.
        if (!XConnectionLoss.Lost) _placement.Save();
        _renderer?.Dispose();
        _renderer = null;
        _presenter = null;
        _button.Dispose();
        Raylib.CloseWindow();
        CloseConnection();
        _lastClosedAt = Stopwatch.GetTimestamp();
    }

    void CloseConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }

    protected override HostStopReason? HostEnded()
    {
        if (XConnectionLoss.Lost) return HostStopReason.DisplayLost;
        if (_closeAsked) return HostStopReason.WindowClosed;
        _life.Observe(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        return null;
    }

    protected override bool Paused => _life.Minimised;

    protected override void WhilePaused()
    {
        Thread.Sleep(PausedPollMilliseconds);
        PollEvents();
    }

    protected override float NextFrameSeconds()
    {
        double start = _clock.Elapsed.TotalSeconds;
        float dt = double.IsNaN(_frameStart) ? FrameSeconds() : (float)Math.Min(start - _frameStart, LongestFrameSeconds);
        _frameStart = start;
        return dt;
    }

    protected override void BeforeFrame()
    {
        _presenter!.Show();
        if (_options.ReadsMouse) ReadMouse();
        var (toggleFullScreen, escape) = _keys.TakeFrame();
        // Before the switch: a move or resize may have come in the same poll as the key.
        _placement.Follow();
        if (toggleFullScreen) ToggleFullScreen();
        Runtime.Input.EscapePressed |= escape;
        FitCamera();
    }

    static void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Windowed");
    }

    protected override void AfterFrame(bool isLast)
    {
        // The frame may have loaded a scene with a new camera.
        FitCamera();
        Raylib.BeginDrawing();
        _renderer!.Draw(Runtime.DrawList, Gearfall.Platform.Camera.Main);
        TakeScreenshots(isLast);
        _presenter!.EndFrame();
        if (isLast) _presenter.Show();
        Raylib.PollInputEvents();
        NoteCloseRequest();
        _keys.Observe();
        _button.Observe();
    }

    float FrameSeconds() => 1f / Math.Max(1, Runtime.Time.TargetFrameRate);

    void ReadMouse()
    {
        var mouse = Raylib.GetMousePosition();
        var (held, clicked) = _button.TakeFrame();
        Runtime.Input.Pointer = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        Runtime.Input.Held = held;
        Runtime.Input.ClickedBetweenFrames = clicked;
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
            ScreenshotsWritten &= Screenshot.Capture(requested);
        }
        if (isLast && _options.ScreenshotPath is { } last) ScreenshotsWritten &= Screenshot.Capture(last);
    }

    void PollEvents()
    {
        Raylib.PollInputEvents();
        NoteCloseRequest();
        _keys.Observe();
        _button.Observe();
    }

    // Every poll overwrites the library's close flag with what that one poll saw: a window manager's close request that
    // came in an earlier poll of the frame would be forgotten by the next.
    void NoteCloseRequest() => _closeAsked |= Raylib.WindowShouldClose();

    /// <summary>Sleeps out the rest of the frame, polling input meanwhile so quick clicks are seen.</summary>
    protected override void WaitForNextFrame()
    {
        _presenter!.Start();
        if (_options.Uncapped) return;
        double deadline = _frameStart + FrameSeconds();
        while (true)
        {
            double left = deadline - _clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            Thread.Sleep(left > 0.003 ? 2 : 0);
            PollEvents();
        }
    }
}
