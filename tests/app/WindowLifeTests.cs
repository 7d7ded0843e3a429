namespace Gearfall.App.Tests;

public class WindowLifeTests
{
    static readonly TimeSpan StartTimeout = SignalTests.StartTimeout;

    /// <summary>The title carries the version.</summary>
    static readonly string WindowTitle = $"^Gearfall {System.Text.RegularExpressions.Regex.Escape(AppVersion.Text)}$";

    [PrivateDisplayFact]
    public void TheWindowPassesOnFocusAndMinimisingToTheGame()
    {
        using var app = new AppProcess();
        using var display = new PrivateDisplay(app.Folder);
        using var running = StartWindow(app, display);
        string window = display.Xdotool("search", "--sync", "--name", WindowTitle).Split('\n')[0];
        string root = display.Xdotool("search", "--maxdepth", "0", "").Split('\n')[0];

        display.Xdotool("windowfocus", "--sync", window);
        display.Xdotool("windowfocus", root);
        running.WaitForLine("App focus lost", StartTimeout);
        display.Xdotool("windowfocus", window);
        running.WaitForLine("App focus regained", StartTimeout);
        display.Xdotool("windowminimize", window);
        running.WaitForLine("App paused", StartTimeout);
        Thread.Sleep(500);
        display.Xdotool("windowmap", window);
        running.WaitForLine("App resumed", StartTimeout);
        running.Signal(RunningApp.SIGTERM);

        Assert.True(running.WaitForExit(StartTimeout) == 0, running.Output);
        const string marker = "[info] App ";
        var events = running.Output.Split('\n').Where(l => l.Contains(marker)).Select(l => l[(l.IndexOf(marker) + marker.Length)..]);
        Assert.Equal(new[] { "focus lost", "focus regained", "focus lost", "paused", "resumed" }, events.Take(5));
        Assert.Contains("Quitting on SIGTERM", running.Output);
    }

    [PrivateDisplayFact]
    public void ClosingTheWindowQuitsOnceAndSavesWhatTheGameShowed()
    {
        using var app = new AppProcess();
        using var display = new PrivateDisplay(app.Folder);
        using (var running = StartWindow(app, display))
        {
            // After the first win, so that there is progress to lose.
            running.WaitForLine("\"state\",\"WIN\"", StartTimeout);
            // Visible means the window manager has taken it on, with its key bindings.
            string window = display.Xdotool("search", "--sync", "--onlyvisible", "--name", WindowTitle).Split('\n')[0];
            display.Xdotool("windowfocus", "--sync", window);
            display.Xdotool("key", "alt+F4");

            Assert.True(running.WaitForExit(StartTimeout) == 0, running.Output);
            Assert.Contains("Quitting: the window was closed", running.Output);
        }
        SignalTests.AssertQuitOnceSavingWhatWasShown(app);
    }

    static RunningApp StartWindow(AppProcess app, PrivateDisplay display)
    {
        // Without --headless the app opens a window, and DISPLAY sends it to the private display.
        var running = new RunningApp(app.Folder, new[] { "--autoplay", "--seed", "3", "--data-dir", app.DataDir, "--report", app.ReportPath },
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        running.WaitForLine("Scene Game loaded", StartTimeout);
        return running;
    }
}
