using System.Text.RegularExpressions;
using Gearfall.Desktop;
using Gearfall.Platform.Tests.Desktop;

namespace Gearfall.App.Tests;

/// <summary>What a desktop player expects of the window: full screen on F11 and Alt+Enter, the window where it was
/// left, and no library chatter on the console. On a display of the test's own with no window manager, so that
/// places and sizes are exactly what the game asked for.</summary>
public class DesktopConventionWindowTests
{
    static readonly TimeSpan Timeout = SignalTests.StartTimeout;
    const int ScreenWidth = 1080, ScreenHeight = 1920;

    [WindowFact(NeedsXdotool = true)]
    public void FullScreenTogglesAndTheWindowComesBackWhereItWasLeftWithinTheScreen()
    {
        using var app = new AppProcess();
        using var display = new VirtualDisplay(ScreenWidth, ScreenHeight);
        string geometryFile = Path.Combine(app.DataDir, WindowGeometryFile.FileName);

        using (var running = Start(app, display))
        {
            string window = FindWindow(display);
            WaitForGeometry(display, window, running, (null, null, 540, 960));
            Press(display, window, "F11");
            WaitForGeometry(display, window, running, (0, 0, ScreenWidth, ScreenHeight));
            Press(display, window, "alt+Return");
            WaitForGeometry(display, window, running, (null, null, 540, 960));
            display.Xdotool("windowsize", window, "500", "800");
            display.Xdotool("windowmove", window, "60", "70");
            WaitForGeometry(display, window, running, (60, 70, 500, 800));
            // Full screen at the end: what is kept is the window it came from.
            Press(display, window, "F11");
            WaitForGeometry(display, window, running, (0, 0, ScreenWidth, ScreenHeight));
            running.Signal(RunningApp.SIGTERM);
            Assert.True(running.WaitForExit(Timeout) == 0, running.Output);
            Assert.DoesNotContain("INFO:", running.Output);
        }
        Assert.Contains("\"width\":500", File.ReadAllText(geometryFile));

        Reopen(app, display, (60, 70, 500, 800));
        // Kept far off any screen and larger than this one: back in sight, shrunk to the screen.
        File.WriteAllText(geometryFile, """{"x":5000,"y":-4000,"width":3000,"height":2500}""");
        Reopen(app, display, (0, 0, ScreenWidth, ScreenHeight));
        // Hanging over the screen's right edge: moved in whole, size kept.
        File.WriteAllText(geometryFile, """{"x":900,"y":100,"width":400,"height":600}""");
        Reopen(app, display, (ScreenWidth - 400, 100, 400, 600));
        // A size asked for on the command line wins.
        Reopen(app, display, (null, null, 300, 500), "--window", "300x500");
        // A damaged file is passed over with a line in the log.
        File.WriteAllText(geometryFile, "{\"x\":");
        string output = Reopen(app, display, (null, null, 540, 960));
        Assert.Contains("The window's remembered place", output);
    }

    static RunningApp Start(AppProcess app, VirtualDisplay display, params string[] extra) =>
        new(app.Folder, new[] { "--data-dir", app.DataDir, "--seed", "1" }.Concat(extra), new Dictionary<string, string> { ["DISPLAY"] = display.Name });

    static string Reopen(AppProcess app, VirtualDisplay display, (int?, int?, int, int) expected, params string[] extra)
    {
        using var running = Start(app, display, extra);
        WaitForGeometry(display, FindWindow(display), running, expected);
        running.Signal(RunningApp.SIGTERM);
        Assert.True(running.WaitForExit(Timeout) == 0, running.Output);
        return running.Output;
    }

    // With no window manager the focus stays nowhere after a window changes screen mode: give it back first, as a
    // player's click would.
    static void Press(VirtualDisplay display, string window, string keys)
    {
        display.Xdotool("windowfocus", "--sync", window);
        display.Xdotool("key", keys);
    }

    static string FindWindow(VirtualDisplay display) =>
        display.Xdotool("search", "--sync", "--onlyvisible", "--name", $"^Gearfall {Regex.Escape(AppVersion.Text)}$").Split('\n')[0];

    /// <summary>Waits until the window has this place (null: any) and size.</summary>
    static void WaitForGeometry(VirtualDisplay display, string window, RunningApp running, (int? X, int? Y, int Width, int Height) expected)
    {
        var deadline = DateTime.UtcNow + Timeout;
        string seen = "";
        while (DateTime.UtcNow < deadline)
        {
            seen = display.Xdotool("getwindowgeometry", "--shell", window);
            var values = seen.Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
            if ((expected.X == null || values["X"] == expected.X) && (expected.Y == null || values["Y"] == expected.Y)
                && values["WIDTH"] == expected.Width && values["HEIGHT"] == expected.Height)
                return;
            Thread.Sleep(100);
        }
        Assert.Fail($"the window never came to {expected}: {seen.ReplaceLineEndings(" ")}\n{running.Output}");
    }
}
