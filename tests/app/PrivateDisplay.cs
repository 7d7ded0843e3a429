using System.Diagnostics;
using Gearfall.Platform.Tests.Desktop;

namespace Gearfall.App.Tests;

/// <summary>A virtual X display of the test's own with a small window manager on it, so minimising a window goes
/// through a window manager as on a desktop, without disturbing windows of other tests.</summary>
sealed class PrivateDisplay : IDisposable
{
    // The X server of a bare virtual display has only its built-in font. Alt+F4 asks the focused window to close, as
    // on most desktops.
    const string WindowManagerSettings = """
        RandomPlacement
        NoTitle
        TitleFont "fixed"
        ResizeFont "fixed"
        MenuFont "fixed"
        IconFont "fixed"
        IconManagerFont "fixed"
        "F4" = m : window : f.delete
        """;

    readonly VirtualDisplay _server;
    readonly Process _windowManager;

    public static string? MissingTool =>
        new[] { "Xvfb", "twm", "xdotool" }.FirstOrDefault(tool => !WindowSkip.OnPath(tool));

    public PrivateDisplay(string folder)
    {
        _server = new VirtualDisplay();
        Name = _server.Name;

        string settings = Path.Combine(folder, "twmrc");
        File.WriteAllText(settings, WindowManagerSettings);
        var manager = new ProcessStartInfo("twm") { RedirectStandardOutput = true, RedirectStandardError = true };
        manager.ArgumentList.Add("-f");
        manager.ArgumentList.Add(settings);
        manager.Environment["DISPLAY"] = Name;
        _windowManager = Process.Start(manager)!;
        _windowManager.OutputDataReceived += (_, _) => { };
        _windowManager.ErrorDataReceived += (_, _) => { };
        _windowManager.BeginOutputReadLine();
        _windowManager.BeginErrorReadLine();
        // Windows mapped before the manager listens would be mapped unmanaged (no key bindings, no minimising); it
        // makes its icon manager once it does.
        Xdotool("search", "--sync", "--name", "^TWM Icon Manager$");
    }

    /// <summary>The DISPLAY value, e.g. ":3".</summary>
    public string Name { get; }

    /// <summary>Runs xdotool on this display and answers its output.</summary>
    public string Xdotool(params string[] arguments) => _server.Xdotool(arguments);

    public void Dispose()
    {
        if (!_windowManager.HasExited) _windowManager.Kill();
        _windowManager.WaitForExit(5000);
        _windowManager.Dispose();
        _server.Dispose();
    }
}

/// <summary>A test that needs a display, a window manager and xdotool of its own: skipped, with the reason, without them.</summary>
public sealed class PrivateDisplayFactAttribute : FactAttribute
{
    public PrivateDisplayFactAttribute()
    {
        if (PrivateDisplay.MissingTool is { } tool) Skip = $"{tool} is not installed (apt-get install -y xvfb twm xdotool)";
    }
}
