using Gearfall.Platform;

namespace Gearfall.Desktop;

/// <summary>How the desktop host runs.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Gearfall";
    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary>Stop once this much game time has passed.</summary>
    public float? GameSecondsLimit { get; init; }
    /// <summary>A picture of the last frame of a run that ends by itself (frame count, game time, quit) is written here;
    /// folders are created.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Whether the mouse drives the runtime's input; off when something else (a built-in player) writes it.</summary>
    public bool ReadsMouse { get; init; } = true;
    /// <summary>Where the window's place and size are kept between runs (saved when the window closes); null keeps
    /// nothing.</summary>
    public string? GeometryFile { get; init; }
    /// <summary>Whether the window opens where the geometry file says; false when a size was asked for.</summary>
    public bool RestoresGeometry { get; init; } = true;
    /// <summary>Run as fast as possible instead of at the runtime's target frame rate (benchmarks).</summary>
    public bool Uncapped { get; init; }

    internal HostLimits Limits => new(Frames, GameSecondsLimit);
}
