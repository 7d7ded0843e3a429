/*
 * Starts the built app in situations that stop it from doing its job, and checks its exit code,
 * its messages and what it leaves on disk. The theories take a case name from their data, and a
 * switch in the test turns that name into files, links, mounts or arguments, so a name must be
 * changed in both places. Setups that would block the removal of the test folder are undone in a
 * finally block, which runs before AppProcess deletes it. Cases that need root or a mount are
 * added only where the machine allows them.
 */
using System.Text.Json;
using Gearfall.Platform.Tests.Storage;

namespace Gearfall.App.Tests;

/// <summary>Runs that cannot do what was asked: each says why, with its exit code; nothing already saved is lost.</summary>
public class BadRunTests
{
    /// <summary>
    /// Code 2 goes with a request that cannot be met, 1 with a folder already in use, and 0 with a
    /// run that plays on after a warning.
    /// </summary>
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
        // In KiB, as the shell's file size limit counts: 1024 bytes for any file the app writes.
        const int limitKib = 1;
        using var app = new AppProcess();
        // An earlier run left both files a line short of the limit, so the first new line crosses it, however few the
        // run writes.
        string[] files = { Path.Combine("logs", "gearfall.log"), "analytics-events.jsonl" };
        foreach (string file in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(app.DataDir, file))!);
            // A line is 101 bytes with its newline, so ten make 1010 and leave 14 free: the next
            // record is cut off part way.
            File.WriteAllText(Path.Combine(app.DataDir, file), string.Concat(Enumerable.Repeat($"{{\"pad\":\"{new string('x', 90)}\"}}\n", 10)));
        }
        var (code, output) = app.RunWithFileSizeLimit(limitKib, "--headless", "--autoplay", "--seconds", "40", "--data-dir", app.DataDir);

        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.Contains("cannot write the log file", output);
        Assert.Contains("records are dropped until it can be written", output);
        Assert.Contains("\"state\",\"WIN\"", output);
        // The preferences file is small enough to fit under the same limit, so progress must still
        // be saved.
        Assert.DoesNotContain("Progress was not saved", output);
        Assert.True(SavedLevel(app) >= 2, "the won level was not saved");
        foreach (string file in files)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(app.DataDir, file));
            // The file still holds something, has not passed the limit and, by the next check,
            // ends in a newline: the part of a line that did get in was taken out again.
            Assert.InRange(bytes.Length, 1, limitKib * 1024);
            Assert.True(bytes[^1] == '\n', $"{file} ends in half a line");
        }
        // A half record with later text joined to it would pass the newline check, but it would
        // not parse here.
        foreach (string line in File.ReadAllLines(Path.Combine(app.DataDir, "analytics-events.jsonl")))
            JsonDocument.Parse(line).Dispose();
    }

    /// <summary>
    /// Reads the level from the file on disk and not from what the app reports. A missing file or
    /// key throws and so fails the test.
    /// </summary>
    static int SavedLevel(AppProcess app) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(app.DataDir, "preferences.json"))).RootElement
            .GetProperty("Ints").GetProperty("Current Level").GetInt32();

    /// <summary>
    /// A method and not a fixed list because the cases depend on the machine: one without root, up
    /// to three with it.
    /// </summary>
    public static TheoryData<string, string> SaveFailures()
    {
        // the preferences file, the reason the run gives
        var cases = new TheoryData<string, string> { { "a folder in its place", "a folder is in the place of the preferences file" } };
        // Root replaces a read-only file: only the immutable flag stops it.
        if (AppProcess.IsRoot) cases.Add("immutable", "the preferences file cannot be replaced (permission denied)");
        if (CanMountSmallDisks()) cases.Add("on a full disk", "the disk is full");
        return cases;
    }

    /// <summary>
    /// Being root is not enough, as a container can still forbid mounts, so a small one is tried
    /// for real. It has to be unmounted before its folder can be deleted.
    /// </summary>
    static bool CanMountSmallDisks()
    {
        if (!AppProcess.IsRoot) return false;
        var probe = Directory.CreateTempSubdirectory("gearfall-mount-").FullName;
        bool mounted = Command.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
        if (mounted) Command.Run("umount", probe);
        Directory.Delete(probe);
        return mounted;
    }

    /// <summary>A run whose progress cannot be saved plays on, but says so once, fails, and its report says why.</summary>
    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void ARunWhoseProgressCannotBeSavedSaysSoAndFails(string preferencesFile, string reason)
    {
        using var app = new AppProcess();
        string file = Path.Combine(app.DataDir, "preferences.json");
        Directory.CreateDirectory(app.DataDir);
        switch (preferencesFile)
        {
            // A plain file cannot take the place of a folder, so this save fails without any
            // special rights.
            case "a folder in its place": Directory.CreateDirectory(file); break;
            case "immutable":
                // Starts at level 1, so that the check at the end can tell that the won level did
                // not replace it.
                File.WriteAllText(file, "{\"Ints\":{\"Current Level\":1},\"Floats\":{},\"Strings\":{}}");
                Assert.True(Command.Run("chattr", "+i", file), "chattr +i failed");
                break;
            case "on a full disk":
                // Full before the run: not even the lock file can take its process id.
                Assert.True(Command.Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", app.DataDir));
                // Writes until the disk is full and therefore ends in an error, which is why its
                // result is not asserted.
                Command.Run("dd", "if=/dev/zero", $"of={Path.Combine(app.DataDir, "filler")}", "bs=4k");
                break;
        }
        try
        {
            // The report goes beside the data folder and not into it, so it can still be written
            // when the data disk is full.
            var (code, output) = app.Run("--headless", "--autoplay", "--seconds", "40", "--seed", "3", "--data-dir", app.DataDir, "--report", app.ReportPath);

            // The game is won and the run still fails: the exit code speaks for the lost progress.
            Assert.True(code == 1, $"exit {code}:\n{output}");
            Assert.Contains("\"state\",\"WIN\"", output);
            // Exactly one line, however many times the run tries to save.
            Assert.Single(output.Split('\n'), l => l.Contains("Preferences not saved"));
            Assert.Contains($"Progress was not saved at the end of the run: {reason}", output);
            Assert.Equal(reason, app.Report().GetProperty("saveFailure").GetString());
            if (preferencesFile == "immutable") Assert.Equal(1, SavedLevel(app));
        }
        finally
        {
            // Runs before the folder is disposed of: an immutable file or a mounted disk inside
            // would keep it from being deleted.
            if (preferencesFile == "immutable") Command.Run("chattr", "-i", file);
            if (preferencesFile == "on a full disk") Command.Run("umount", app.DataDir);
        }
    }

    [Fact]
    public void ARunWhoseProgressIsSavedSaysNoSaveFailure()
    {
        using var app = new AppProcess();
        var (code, output) = app.Run("--headless", "--frames", "30", "--data-dir", app.DataDir, "--report", app.ReportPath);
        Assert.True(code == 0, output);
        // The property must be there and be null; GetProperty throws if it is missing.
        Assert.Equal(JsonValueKind.Null, app.Report().GetProperty("saveFailure").ValueKind);
    }

    public static TheoryData<string, int, string> LockFiles()
    {
        // The messages stop at the opening quote because the path after it differs from run to
        // run.
        var cases = new TheoryData<string, int, string>
        {
            // what is in the lock file's place, exit code, a part of what the run says
            { "a folder", 1, "is a folder, not a plain file; remove it (rm -r '" },
            { "a named pipe", 1, "is not a plain file (a pipe or a device); remove it (rm '" },
            { "a link to /dev/null", 1, "is a link to /dev/null, not a plain file; remove it (rm '" },
            { "a broken link", 1, "which does not exist; remove it (rm '" },
        };
        // Setting the immutable flag, giving the folder to another user and running as that user
        // all need root.
        if (AppProcess.IsRoot)
        {
            // Reading is enough to lock, so these two runs play on with code 0. The private file
            // below cannot even be opened, so that run ends with 1.
            cases.Add("an immutable file", 0, "cannot be written (another user's, or immutable); read, it locks the data folder all the same");
            cases.Add("root's file, readable", 0, "cannot be written (another user's, or immutable); read, it locks the data folder all the same");
            cases.Add("root's file, private", 1, "cannot be opened (Permission denied): another user made it, perhaps a run with sudo; remove it (sudo rm '");
        }
        return cases;
    }

    /// <summary>A lock file that cannot serve is named with what to do, never as another copy and never with a crash;
    /// one that can still be locked by reading lets the game run.</summary>
    [Theory]
    [MemberData(nameof(LockFiles))]
    public void ALockFileThatCannotBeUsedSaysWhatIsWrongAndWhatToDo(string inItsPlace, int expectedCode, string message)
    {
        using var app = new AppProcess();
        Directory.CreateDirectory(app.DataDir);
        string lockFile = Path.Combine(app.DataDir, "gearfall.lock");
        switch (inItsPlace)
        {
            case "a folder": Directory.CreateDirectory(lockFile); break;
            case "a named pipe": Assert.True(Command.Run("mkfifo", lockFile)); break;
            case "a link to /dev/null": File.CreateSymbolicLink(lockFile, "/dev/null"); break;
            // The folder "gone" is not created, so the link leads nowhere and no lock file can be
            // made through it.
            case "a broken link": File.CreateSymbolicLink(lockFile, Path.Combine(app.Folder, "gone", "gearfall.lock")); break;
            case "an immutable file": File.WriteAllText(lockFile, "1\n"); Assert.True(Command.Run("chattr", "+i", lockFile)); break;
            default:
                // Left by a run with sudo, in a folder of the user who runs the game now.
                File.WriteAllText(lockFile, "1\n");
                // The readable file gets mode 644 and the private one 600, which shuts out the
                // user "nobody".
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(lockFile, inItsPlace == "root's file, readable" ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
                // Only the folder changes hands; the lock file inside stays root's, so the player
                // can write to the folder but not to that file.
                Assert.True(Command.Run("chown", "nobody", app.DataDir));
                break;
        }
        try
        {
            string[] args = { "--headless", "--frames", "30", "--data-dir", app.DataDir };
            // Root is not held back by file modes, so the two cases about root's files must run as
            // "nobody" to meet them.
            var (code, output) = inItsPlace.StartsWith("root's", StringComparison.Ordinal) ? app.RunAsNobody(args) : app.Run(args);

            Assert.True(code == expectedCode, $"exit {code}:\n{output}");
            Assert.Contains(message, output);
            // A lock file that cannot be used must not be mistaken for one that another copy
            // holds.
            Assert.DoesNotContain("another copy", output);
            Assert.DoesNotContain("Exception", output);
        }
        finally
        {
            if (inItsPlace == "an immutable file") Command.Run("chattr", "-i", lockFile);
        }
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
            // 2147483647 is the largest int, one above the highest level accepted.
            case "level past the counter": extra = new[] { "--level", "2147483647" }; break;
            // Sets dataDir to the new file's path in the same step, so the run is pointed at a
            // file.
            case "data folder is a file": File.WriteAllText(dataDir = Path.Combine(app.Folder, "a-file"), "x"); break;
            // Nobody, root included, may make folders or files there.
            case "data folder cannot be made": dataDir = "/sys/kernel/gearfall-test"; break;
            // The folder exists but takes no new files, not even from root.
            case "data folder is read-only": dataDir = "/sys/kernel"; break;
            case "data folder in use":
                holder = new RunningApp(app.Folder, new[] { "--headless", "--data-dir", dataDir });
                // Waits until the first copy is well started and has the folder; without this the
                // second run could get there first and the roles would swap.
                holder.WaitForLine("Scene Splash loaded", TimeSpan.FromSeconds(60));
                break;
        }
        try
        {
            // The 30 frames keep a run that does start short, as the read-only case does.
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
                // Asks the first copy to stop and waits for it, so that it no longer uses the
                // folder when that is deleted.
                holder.Signal(RunningApp.SIGTERM);
                holder.WaitForExit(TimeSpan.FromSeconds(60));
                holder.Dispose();
            }
        }
    }
}
