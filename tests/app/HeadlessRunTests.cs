/*
 * Runs the game without a window through AppProcess and judges it from outside, by its exit code,
 * its console output, the JSON report and the files left in its data folder. Each test makes its
 * own AppProcess, so saved progress, logs and reports do not leak from one test to another. Where
 * a run should succeed, the exit code is checked before the report is read, with the output as the
 * failure message. Frame times depend on the machine, so those checks compare the report's figures
 * with each other instead of expecting fixed counts.
 */
using System.Text.Json;

namespace Gearfall.App.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void SplashLeadsToTheGameWithTheKitStartedAndTheReportWritten()
    {
        using var app = new AppProcess();
        var (code, output) = app.Run("--headless", "--frames", "400", "--seed", "1", "--data-dir", app.DataDir, "--report", app.ReportPath);
        Assert.True(code == 0, output);
        Assert.Contains("VeltoSdk initialized", output);
        Assert.Contains("Scene Game loaded", output);
        var report = app.Report();
        Assert.Equal("Game", report.GetProperty("scene").GetString());
        Assert.Equal(400, report.GetProperty("frames").GetInt32());
        Assert.Equal(1, report.GetProperty("currentLevel").GetInt32());

        // The long frames are counted, and agree with the worst frame.
        var frames = report.GetProperty("frameTime");
        // Both thresholds count the same frames, so a frame over 33 ms is in both counts and
        // over33 can never exceed over16.
        int over16 = frames.GetProperty("framesOver16_7Ms").GetInt32(), over33 = frames.GetProperty("framesOver33Ms").GetInt32();
        double worst = frames.GetProperty("maxMs").GetDouble();
        Assert.InRange(over33, 0, over16);
        Assert.InRange(over16, 0, 400);
        // Checked in both directions: a worst frame of 20 ms needs a count above 0 over 16.7 ms
        // and exactly 0 over 33 ms.
        Assert.Equal(worst > 16.7, over16 > 0);
        Assert.Equal(worst > 33, over33 > 0);

        // The longest of them are listed, longest first, each placed in its level: before level 1 starts (after the
        // splash) a frame is in level 0; after it, all of level 1's frames count from one start frame.
        var longest = frames.GetProperty("longest").EnumerateArray().ToList();
        // The list holds at most 20 entries: 7 long frames give 7, while 50 give 20.
        Assert.Equal(Math.Min(over16, 20), longest.Count);
        var times = longest.Select(f => f.GetProperty("ms").GetDouble()).ToList();
        Assert.All(times, ms => Assert.True(ms > 16.7));
        Assert.Equal(times.OrderByDescending(ms => ms), times);
        // Listed times are rounded to two decimals, so the worst time is rounded the same way
        // before comparing. A fast machine may have no long frame at all, which leaves no first
        // entry to read.
        if (longest.Count > 0) Assert.Equal(Math.Round(worst, 2), times[0]);
        var levelStarts = new HashSet<int>();
        foreach (var frame in longest)
        {
            int number = frame.GetProperty("frame").GetInt32(), ofLevel = frame.GetProperty("frameOfLevel").GetInt32();
            Assert.InRange(number, 1, 400);
            // Level frames count from 1, so frame 130 of the run as frame 11 of its level puts the
            // level's start at 130 - 11 + 1 = 120. Frames of one level must all lead back to the
            // same start, which the set reduces to one entry.
            if (frame.GetProperty("level").GetInt32() == 0) Assert.Equal(number, ofLevel);
            else levelStarts.Add(number - ofLevel + 1);
        }
        // Zero starts are allowed too, for a run whose long frames all fell before the level or
        // that had none.
        Assert.True(levelStarts.Count <= 1, string.Join(", ", levelStarts));
        // The start-up warm-up found every content file.
        Assert.Contains("Start-up warm-up: 7 content files read", output);
    }

    [Fact]
    public void TheBuiltInPlayerWinsLevelsAndTheirEventsReachTheAnalyticsFile()
    {
        using var app = new AppProcess();
        var (code, output) = app.Run("--headless", "--autoplay", "--seconds", "120", "--seed", "1", "--data-dir", app.DataDir, "--report", app.ReportPath);
        Assert.True(code == 0, output);
        var report = app.Report();
        int won = report.GetProperty("levelsWon").GetInt32();
        Assert.True(won >= 5, $"only {won} levels won in 120 s");
        // The data folder is new, so play starts at level 1 and each win moves on by one: five
        // wins leave the player on level 6.
        Assert.Equal(won + 1, report.GetProperty("currentLevel").GetInt32());
        Assert.True(report.GetProperty("tilesBroken").GetInt32() > 0);

        var events = File.ReadAllLines(Path.Combine(app.DataDir, "analytics-events.jsonl"));
        // The file holds one event per line, so the three fragments must meet in a single event.
        // The closing brace after the 1 keeps level 10 or 12 from matching.
        Assert.Contains(events, e => e.Contains("\"log_play\"") && e.Contains("\"WIN\"") && e.Contains("{\"name\":\"level\",\"type\":\"integer\",\"value\":1}"));

        // Long frames of play are those of a level outside its loading screen (which its first frame opens); while all long frames are listed,
        // the play counts agree with the list.
        var frames = report.GetProperty("frameTime");
        int over16 = frames.GetProperty("framesOver16_7Ms").GetInt32(), playOver16 = frames.GetProperty("playFramesOver16_7Ms").GetInt32();
        int playOver33 = frames.GetProperty("playFramesOver33Ms").GetInt32();
        Assert.InRange(playOver16, 0, over16);
        // A play frame over 33 ms is also a play frame over 16.7 ms and a frame over 33 ms of the
        // whole run, so the smaller of those two counts is the limit.
        Assert.InRange(playOver33, 0, Math.Min(playOver16, frames.GetProperty("framesOver33Ms").GetInt32()));
        Assert.True(frames.GetProperty("playFramesOver8_3Ms").GetInt32() >= playOver16);
        // The loading screens collect garbage; play in between does not.
        Assert.Equal(0, frames.GetProperty("playFramesWithCollection").GetInt32());
        // Mirrors the report's own idea of play: a level has started, its first frame is past, and
        // the state is not LOADING.
        static bool InPlay(JsonElement f) => f.GetProperty("level").GetInt32() > 0 && f.GetProperty("frameOfLevel").GetInt32() > 1
            && f.GetProperty("state").GetString() != "LOADING";
        var longest = frames.GetProperty("longest").EnumerateArray().ToList();
        // Once there are more long frames than the list can hold, recounting from it would come
        // out too low: with 35 long frames, 15 are unlisted. The comparison is then left out.
        if (over16 <= longest.Count)
        {
            var inPlay = longest.Where(InPlay).ToList();
            Assert.Equal(inPlay.Count, playOver16);
            Assert.Equal(inPlay.Count(f => f.GetProperty("ms").GetDouble() > 33), playOver33);
        }
        // The longest frames of play over 8.3 ms have a list of their own.
        var playLongest = frames.GetProperty("playLongest").EnumerateArray().ToList();
        // This list has its own limit of 20 and the lower 8.3 ms threshold, so it can hold frames
        // that the general list leaves out.
        Assert.Equal(Math.Min(frames.GetProperty("playFramesOver8_3Ms").GetInt32(), 20), playLongest.Count);
        Assert.All(playLongest, f => Assert.True(InPlay(f) && f.GetProperty("ms").GetDouble() > 8.3, f.ToString()));
        var playTimes = playLongest.Select(f => f.GetProperty("ms").GetDouble()).ToList();
        Assert.Equal(playTimes.OrderByDescending(ms => ms), playTimes);
    }

    [Fact]
    public void TheCasualPlayerWinsWithNoLooseTileLeftResting()
    {
        using var app = new AppProcess();
        // The run ends at the first win, which is why exactly one won level is expected below; the
        // 300 seconds only limit a run that does not win.
        var (code, output) = app.Run("--headless", "--autoplay", "casual", "--level", "8", "--stop-on-win", "--seconds", "300", "--seed", "8",
            "--data-dir", app.DataDir, "--report", app.ReportPath);
        Assert.True(code == 0, output);
        var report = app.Report();
        Assert.Equal(1, report.GetProperty("levelsWon").GetInt32());
        Assert.Equal(0, report.GetProperty("stuckTiles").GetInt32());
        Assert.True(report.GetProperty("longestRestSeconds").GetDouble() < 5);
    }

    [Theory]
    [InlineData("casual")]
    [InlineData("idle")]
    public void TheReportGivesEachLevelItsTimeToWinItsDialogsAndWhoKnockedItsTilesLoose(string style)
    {
        using var app = new AppProcess();
        var (code, output) = app.Run("--headless", "--autoplay", style, "--level", "4", "--stop-on-win", "--seconds", "600", "--seed", "4",
            "--data-dir", app.DataDir, "--report", app.ReportPath);
        Assert.True(code == 0, output);
        var report = app.Report();
        Assert.Equal(1, report.GetProperty("levelsWon").GetInt32());
        // Starting at level 4 and stopping on the win leaves one level entry, which is what lets
        // the run's totals be compared with the level's own further down.
        var level = Assert.Single(report.GetProperty("levels").EnumerateArray());
        Assert.Equal(4, level.GetProperty("level").GetInt32());
        // Counted from the level's start, which comes after the splash.
        Assert.InRange(level.GetProperty("secondsToWin").GetDouble(), 1, report.GetProperty("firstWinSeconds").GetDouble());
        // The level-start offer at least; the run's tallies are this one level's.
        Assert.True(level.GetProperty("dialogsShown").GetInt32() >= 1);
        foreach (var name in new[] { "dialogsShown", "rewardedShown", "offersShown", "upgradesTaken", "mostOffersWaiting" })
            Assert.Equal(report.GetProperty(name).GetInt32(), level.GetProperty(name).GetInt32());
        Assert.InRange(level.GetProperty("mostOffersWaiting").GetInt32(), 1, 2);

        // Every tile the gear broke was knocked loose by someone first.
        var loosened = level.GetProperty("tilesLoosenedBy").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        int total = loosened.Values.Sum();
        // At least, not exactly: a tile knocked loose need not have been broken by the time the
        // level is won.
        Assert.True(total >= report.GetProperty("tilesBroken").GetInt32(), $"{total} tiles loosened");
        // A source missing from the report counts as 0. The bounds below use whole-number
        // division: of 200 loosened tiles, the idle style may have tapped at most 10, while the
        // casual style must have tapped more than 50.
        int taps = loosened.GetValueOrDefault("Tap");
        if (style == "idle")
        {
            // It presses only cards, markers and buttons: a press on a card still taps what lies under it, and no more.
            Assert.InRange(taps, 0, total / 20);
            // With taps kept this low, some source besides Tap and Gear has to appear.
            Assert.Contains(loosened.Keys, source => source is not ("Tap" or "Gear"));
        }
        else Assert.True(taps > total / 4, $"taps loosened {taps} of {total}");
    }

    [Fact]
    public void ReportThatCannotBeWrittenFailsTheRunWithALogLine()
    {
        using var app = new AppProcess();
        // An ordinary file stands where the report's folder would be, so the write fails whatever
        // rights the user running the test has.
        string blocker = Path.Combine(app.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var (code, output) = app.Run("--headless", "--frames", "5", "--data-dir", app.DataDir, "--report", Path.Combine(blocker, "report.json"));
        Assert.Equal(1, code);
        Assert.Contains("Cannot write the report", output);
    }

    /// <summary>A mistyped path makes no trail of folders: only a missing last folder is made.</summary>
    [Fact]
    public void AReportUnderMissingFoldersMakesNoneAndSaysWhyWhileAMissingLastFolderIsMade()
    {
        using var app = new AppProcess();
        string missing = Path.Combine(app.Folder, "missing");
        string deep = Path.Combine(missing, "deeper", "report.json");
        var (code, output) = app.Run("--headless", "--frames", "5", "--data-dir", app.DataDir, "--report", deep);
        Assert.True(code == 1, $"exit {code}:\n{output}");
        Assert.Contains($"Cannot write the report {deep}: the folder {missing} does not exist", output);
        Assert.False(Directory.Exists(missing));

        // Only one folder is missing on this path, since its parent is the test's own folder. This
        // run must follow the refused one, because it creates the folder whose absence was just
        // checked.
        string last = Path.Combine(missing, "report.json");
        (code, output) = app.Run("--headless", "--frames", "5", "--data-dir", app.DataDir, "--report", last);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.True(File.Exists(last));
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--nonsense")]
    public void BadOptionsExitWithCodeTwoAndAMessage(params string[] args)
    {
        using var app = new AppProcess();
        var (code, output) = app.Run(args);
        // Exit code 2 sets a refused command line apart from the 1 given when a report cannot be
        // written.
        Assert.Equal(2, code);
        Assert.Contains("Gearfall: ", output);
    }

    [Fact]
    public void TheVersionIsPrintedAndOpensEachRunInTheLog()
    {
        using var app = new AppProcess();
        var (code, output) = app.Run("--version");
        Assert.Equal(0, code);
        // Anchored at both ends, so the version line must be the whole output. The third number is
        // optional: 1.4 and 1.4.2 both match, and the first group keeps the number for comparing
        // with the log.
        var printed = System.Text.RegularExpressions.Regex.Match(output, @"^Gearfall (1\.\d+(\.\d+)?)\n$");
        Assert.True(printed.Success, output);

        // Both runs use the same data folder, so finding two opening lines shows that the second
        // run added to the log instead of replacing it.
        for (int run = 0; run < 2; run++) Assert.Equal(0, app.Run("--headless", "--frames", "2", "--data-dir", app.DataDir).ExitCode);
        var firsts = File.ReadLines(Path.Combine(app.DataDir, "logs", "gearfall.log")).Where(l => l.Contains("[info] Gearfall ")).ToList();
        Assert.Equal(2, firsts.Count);
        Assert.All(firsts, l => Assert.Contains($"[info] Gearfall {printed.Groups[1].Value} starting: headless", l));
        // The version has to be in the very first line of the file, so nothing may be logged ahead
        // of it.
        Assert.Contains("Gearfall " + printed.Groups[1].Value, File.ReadLines(Path.Combine(app.DataDir, "logs", "gearfall.log")).First());
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        using var app = new AppProcess();
        var (code, output) = app.Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--seed", "--level", "--autoplay", "--data-dir", "--screenshot", "--report" })
            Assert.Contains(option, output);
    }
}
