namespace Gearfall.Desktop;

/// <summary>How the desktop host runs.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Gearfall";
    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary>With Frames: a picture of the last frame is written here (folders are created).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Run as fast as possible instead of at the runtime's target frame rate (benchmarks).</summary>
    public bool Uncapped { get; init; }
}

/// <summary>Why the host's loop ended.</summary>
public enum HostStopReason { NoDisplay, WindowClosed, QuitRequested, FramesDone }
