using Gearfall.Platform.Tests.Desktop;

namespace Gearfall.App.Tests;

public class DisplayLossTests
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
}
