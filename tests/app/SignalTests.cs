using System.Text.Json;

namespace Gearfall.App.Tests;

public class SignalTests
{
    internal static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(RunningApp.SIGTERM, "SIGTERM")]
    [InlineData(RunningApp.SIGINT, "SIGINT")]
    [InlineData(RunningApp.SIGHUP, "SIGHUP")]
    public void ASignalMidLevelSavesWhatTheGameShowed(int signal, string name)
    {
        using var app = new AppProcess();
        using (var running = new RunningApp(app.Folder, new[] { "--headless", "--autoplay", "--seed", "3", "--data-dir", app.DataDir, "--report", app.ReportPath }))
        {
            // After the first win, so that there is progress to lose, and a moment into the next level.
            running.WaitForLine("\"state\",\"WIN\"", StartTimeout);
            Thread.Sleep(300);
            running.Signal(signal);
            Assert.True(running.WaitForExit(StartTimeout) == 0, running.Output);
            Assert.Contains($"Quitting on {name}", running.Output);
        }
        AssertQuitOnceSavingWhatWasShown(app);
    }

    /// <summary>Early in the start-up (before the warm-up is done and the first frame runs) a signal still ends the run
    /// through the quit path.</summary>
    [Theory]
    [InlineData(RunningApp.SIGTERM, "SIGTERM")]
    [InlineData(RunningApp.SIGINT, "SIGINT")]
    public void ASignalDuringTheStartUpStillQuitsThroughTheQuitPath(int signal, string name)
    {
        using var app = new AppProcess();
        using var running = new RunningApp(app.Folder, new[] { "--headless", "--autoplay", "--data-dir", app.DataDir, "--report", app.ReportPath });
        running.WaitForLine($"Gearfall {AppVersion.Text} starting", StartTimeout);
        running.Signal(signal);

        Assert.True(running.WaitForExit(StartTimeout) == 0, running.Output);
        Assert.Contains($"Quitting on {name}", running.Output);
        Assert.Equal(1, app.Report().GetProperty("quitPathRuns").GetInt32());
    }

    /// <summary>The quit path ran once, and the progress it saved is what the in-game screen showed when the app quit;
    /// something was played.</summary>
    internal static void AssertQuitOnceSavingWhatWasShown(AppProcess app)
    {
        var report = app.Report();
        Assert.Equal(1, report.GetProperty("quitPathRuns").GetInt32());
        var probes = report.GetProperty("probes");
        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.DataDir, "preferences.json"))).RootElement;
        int level = saved.GetProperty("Ints").GetProperty("Current Level").GetInt32();
        int streak = saved.GetProperty("Ints").GetProperty("Level Streak Point").GetInt32();
        float time = saved.GetProperty("Floats").GetProperty("Previous Time Playing").GetSingle();

        Assert.Equal(probes.GetProperty("shownLevel").GetDouble(), level);
        Assert.Equal(probes.GetProperty("shownPlayingSeconds").GetDouble(), time, 1.0);
        // Once a level is won its count is cleared for the next one while the screen still shows the full bar.
        if (report.GetProperty("gameState").GetString() == "PLAYING")
            Assert.Equal(probes.GetProperty("shownBrokenTiles").GetDouble(), streak);
        Assert.True(level > 1 || streak > 0, $"nothing was played: level {level}, streak {streak}");
    }
}
