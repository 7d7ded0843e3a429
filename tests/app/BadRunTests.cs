using System.Text.Json;

namespace Gearfall.App.Tests;

/// <summary>Runs that cannot do what was asked: each says why, with its exit code; nothing already saved is lost.</summary>
public class BadRunTests
{
    public static TheoryData<string, int, string> Cases => new()
    {
        // how the run is set up, exit code, a part of what it says
        { "level past the counter", 2, "--level wants a level from 1 to 2147483646" },
        { "data folder is a file", 2, "is a file, not a folder" },
        { "data folder cannot be made", 2, "cannot be made" },
        { "data folder is read-only", 0, "is read-only: the game plays, but progress, settings and the log file are not kept" },
        { "data folder in use", 1, "another copy of the game is using the data folder" },
    };

    [Fact]
    public void AtTheFileSizeLimitTheLogAndEventFilesEndInWholeLinesAndTheGamePlaysOn()
    {
        const int limitKib = 1;
        using var app = new AppProcess();
        // An earlier run left both files a line short of the limit, so the first new line crosses it, however few the
        // run writes.
        string[] files = { Path.Combine("logs", "gearfall.log"), "analytics-events.jsonl" };
        foreach (string file in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(app.DataDir, file))!);
            File.WriteAllText(Path.Combine(app.DataDir, file), string.Concat(Enumerable.Repeat($"{{\"pad\":\"{new string('x', 90)}\"}}\n", 10)));
        }
        var (code, output) = app.RunWithFileSizeLimit(limitKib, "--headless", "--autoplay", "--seconds", "40", "--data-dir", app.DataDir);

        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.Contains("cannot write the log file", output);
        Assert.Contains("records are dropped until it can be written", output);
        Assert.Contains("\"state\",\"WIN\"", output);
        foreach (string file in files)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(app.DataDir, file));
            Assert.InRange(bytes.Length, 1, limitKib * 1024);
            Assert.True(bytes[^1] == '\n', $"{file} ends in half a line");
        }
        foreach (string line in File.ReadAllLines(Path.Combine(app.DataDir, "analytics-events.jsonl")))
            JsonDocument.Parse(line).Dispose();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadRunSaysWhyAndExitsWithItsCode(string setup, int expectedCode, string message)
    {
        using var app = new AppProcess();
        string dataDir = app.DataDir;
        string[] extra = Array.Empty<string>();
        RunningApp? holder = null;
        switch (setup)
        {
            case "level past the counter": extra = new[] { "--level", "2147483647" }; break;
            case "data folder is a file": File.WriteAllText(dataDir = Path.Combine(app.Folder, "a-file"), "x"); break;
            // Nobody, root included, may make folders or files there.
            case "data folder cannot be made": dataDir = "/sys/kernel/gearfall-test"; break;
            case "data folder is read-only": dataDir = "/sys/kernel"; break;
            case "data folder in use":
                holder = new RunningApp(app.Folder, new[] { "--headless", "--data-dir", dataDir });
                holder.WaitForLine("Scene Splash loaded", TimeSpan.FromSeconds(60));
                break;
        }
        try
        {
            var (code, output) = app.Run(new[] { "--headless", "--frames", "30", "--data-dir", dataDir }.Concat(extra).ToArray());
            Assert.True(code == expectedCode, $"exit {code}:\n{output}");
            Assert.Contains(message, output);
            // The one warning stands alone: nothing else complains of files it cannot write.
            if (setup == "data folder is read-only")
                Assert.Contains(message, Assert.Single(output.Split('\n'), l => l.Contains("[error]")));
        }
        finally
        {
            if (holder != null)
            {
                holder.Signal(RunningApp.SIGTERM);
                holder.WaitForExit(TimeSpan.FromSeconds(60));
                holder.Dispose();
            }
        }
    }
}
