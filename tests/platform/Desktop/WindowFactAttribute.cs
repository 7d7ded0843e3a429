using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

/// <summary>A test that opens a real window: skipped, with the reason, where no X display answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopHost.CanOpenWindow) Skip = WindowSkip.Reason;
    }
}

public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.CanOpenWindow) Skip = WindowSkip.Reason;
    }

    /// <summary>The test drives the pointer with xdotool.</summary>
    public bool NeedsXdotool
    {
        get => false;
        init
        {
            if (value && Skip == null && !WindowSkip.OnPath("xdotool")) Skip = "xdotool is not installed (apt-get install -y xdotool)";
        }
    }
}

static class WindowSkip
{
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    public static string Reason =>
        $"no X display answers at DISPLAY=\"{Environment.GetEnvironmentVariable("DISPLAY")}\": start `Xvfb :99 -screen 0 1080x1920x24 &` and set DISPLAY=:99 to run window tests";
}
