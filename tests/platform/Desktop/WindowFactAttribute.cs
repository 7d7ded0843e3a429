namespace Gearfall.Platform.Tests.Desktop;

/// <summary>A test that opens a real window, on the process's own virtual display: skipped, with the reason, where none
/// can start.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = TestDisplay.Problem;
    }
}

public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = TestDisplay.Problem;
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
}
