using Raylib_cs;

namespace Gearfall.Desktop;

/// <summary>Keeps the open window's place and size for the next run: follows it while it is an ordinary window (not full
/// screen, not minimised), writes it at close, and puts a remembered window back on a screen there is now.</summary>
sealed class WindowPlacement(WindowGeometryFile? file)
{
    WindowGeometry? _windowed;

    /// <summary>What the last run left, when it is to be restored.</summary>
    public WindowGeometry? Remembered(bool restores) => restores ? file?.Load() : null;

    /// <summary>Within the screens there are now: the one it was on may be gone, or smaller.</summary>
    public static void Restore(WindowGeometry remembered, int minimumWidth, int minimumHeight)
    {
        var place = remembered.FitOnto(Screens(), minimumWidth, minimumHeight);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    /// <summary>Notes where the window is now, if it is an ordinary window.</summary>
    public void Follow()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0) return;
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowGeometry((int)at.X, (int)at.Y, width, height);
    }

    /// <summary>Writes the last ordinary place; call before the window closes.</summary>
    public void Save()
    {
        if (_windowed is { } windowed) file?.Save(windowed);
    }

    static List<WindowGeometry> Screens()
    {
        var screens = new List<WindowGeometry>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new WindowGeometry((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }
}
