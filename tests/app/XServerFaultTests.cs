using System.Diagnostics;
using Gearfall.Platform.Tests.Desktop;

namespace Gearfall.App.Tests;

/// <summary>An X server that goes away under the game, or that answers but takes no connection for the window.</summary>
public class XServerFaultTests
{
    /// <summary>The X server going away under a running game ends the run through the quit path: what the game showed
    /// is saved and the report written; the exit code says the run did not end as asked.</summary>
    [WindowFact]
    public void LosingTheXServerSavesWhatTheGameShowed()
    {
        using var app = new AppProcess();
        using var display = new VirtualDisplay(540, 960);
        using var running = new RunningApp(app.Folder, ["--autoplay", "--seed", "3", "--data-dir", app.DataDir, "--report", app.ReportPath],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        // After the first win, so that there is progress to lose.
        running.WaitForLine("\"state\",\"WIN\"", SignalTests.StartTimeout);
        display.Dispose();

        Assert.True(running.WaitForExit(SignalTests.StartTimeout) == 1, running.Output);
        Assert.Contains("Quitting: the display was lost", running.Output);
        SignalTests.AssertQuitOnceSavingWhatWasShown(app);
    }

    /// <summary>A server at its client limit answers, but refuses the window's connection: the window is not asked for
    /// (the window library would go on without one and end the process), the run says why and fails.</summary>
    [WindowFact(NeedsXdotool = true)]
    public void AServerThatTakesNoMoreConnectionsIsReportedInsteadOfOpeningAWindow()
    {
        const int limit = 64;
        using var app = new AppProcess();
        using var display = new VirtualDisplay(540, 960, "-maxclients", limit.ToString());
        var others = new List<Process>();
        try
        {
            for (int i = 0; i < limit; i++) others.Add(Sleeper(display.Name));
            // Full once one more client is turned away.
            var full = Stopwatch.StartNew();
            while (display.Xdotool("getmouselocation") != "") Assert.True(full.Elapsed < TimeSpan.FromSeconds(20), "the display did not fill up");
            var (code, output) = app.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, "--frames", "30", "--data-dir", app.DataDir);

            Assert.True(code == 1, $"exit {code}:\n{output}");
            Assert.Contains($"The X server at DISPLAY={display.Name} answers but takes no connection for the window", output);
        }
        finally
        {
            foreach (var other in others)
            {
                other.Kill();
                other.Dispose();
            }
        }
    }

    /// <summary>A client that holds a connection to the display until it is killed.</summary>
    static Process Sleeper(string display)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "sleep", "600" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        return Process.Start(start)!;
    }
}
