/*
 * Checks what the log does when its file is too large, grows too large or cannot be written, and
 * how Dropped records errors apart from the log. Each test works in a temporary folder, writes
 * through the static Log or Dropped, and reads the files back. Log files are read after CloseFile.
 * Because that state is static, the class is in the ProcessWide collection and settings changed
 * here are put back.
 */
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

[Collection(ProcessWide.Name)]
public class LogTests
{
    [Fact]
    public void AnOversizedLogFileIsMovedAsideAndANewOneStarted()
    {
        var folder = Directory.CreateTempSubdirectory("gearfall-log-").FullName;
        try
        {
            string path = Path.Combine(folder, "logs", "gearfall.log");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One byte past the limit, the smallest size that must be moved aside on opening.
            File.WriteAllBytes(path, new byte[Log.RotateBytes + 1]);

            Log.OpenFile(path);
            Log.Info("fresh line");
            Log.CloseFile();

            Assert.Equal(Log.RotateBytes + 1, new FileInfo(path + ".1").Length);
            Assert.Contains("fresh line", File.ReadAllText(path));
            Assert.True(new FileInfo(path).Length < 1000);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void ALogGrowingPastItsLimitDuringARunMovesAsideAndGoesOnInANewFileLosingNoLine()
    {
        var folder = Directory.CreateTempSubdirectory("gearfall-log-").FullName;
        try
        {
            string path = Path.Combine(folder, "gearfall.log");
            string filler = new('x', 4000);
            // Each written line is longer than the filler, because it also holds the number and a
            // prefix. Ten lines beyond the quotient therefore push the file past its limit.
            int lines = (int)(Log.RotateBytes / filler.Length) + 10;
            Log.ToConsole = false;
            Log.OpenFile(path);
            for (int i = 0; i < lines; i++) Log.Info($"{i} {filler}");
            Log.CloseFile();
            Log.ToConsole = true;

            var older = File.ReadAllLines(path + ".1");
            var newer = File.ReadAllLines(path);
            // The file moves once it has reached the limit, so it may exceed it by about one line
            // of some 4000 characters, which the 5000 allows for.
            Assert.InRange(new FileInfo(path + ".1").Length, Log.RotateBytes, Log.RotateBytes + 5000);
            // Time and level come before the message, so the third field is the line's number.
            // Reading the older file first and comparing with 0, 1, 2 and so on catches lost,
            // doubled and swapped lines alike.
            Assert.Equal(Enumerable.Range(0, lines), older.Concat(newer).Where(l => l.EndsWith(filler)).Select(l => int.Parse(l.Split(' ')[2])));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void ALogOnAFullDiskLosesLinesWholeAndResumesSayingHowMany()
    {
        var folder = Directory.CreateTempSubdirectory("gearfall-log-").FullName;
        try
        {
            string path = Path.Combine(folder, "gearfall.log");
            // On Linux, writes to /dev/full fail as if the disk had no space left, so both lines
            // below are lost.
            File.CreateSymbolicLink(path, "/dev/full");
            Log.OpenFile(path);
            Log.Info("lost one");
            Log.Info("lost two");
            // Deletes the link, not the device. An ordinary file then takes over the path, and its
            // existing line must survive when logging resumes.
            File.Delete(path);
            File.WriteAllText(path, "an earlier run\n");

            Log.Info("back again");
            Log.CloseFile();

            var lines = File.ReadAllLines(path);
            Assert.Equal("an earlier run", lines[0]);
            Assert.EndsWith("[error] 2 log lines were lost while " + path + " could not be written", lines[1]);
            Assert.EndsWith("[info] back again", lines[2]);
            Assert.Equal(3, lines.Length);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void ADroppedErrorIsKeptOutOfTheLogAndWrittenOncePerPlaceToTheDiagnosticsFile()
    {
        var folder = Directory.CreateTempSubdirectory("gearfall-dropped-").FullName;
        var logged = new List<string>();
        try
        {
            using var _ = Log.Listen((_, line) => logged.Add(line));
            Dropped.FilePath = Path.Combine(folder, "logs", Dropped.FileName);
            Dropped.Note("Test.Once", new InvalidOperationException("first"));
            // Same place as before, so it is left out although its message differs. The next note
            // has a place of its own and is written.
            Dropped.Note("Test.Once", new InvalidOperationException("second"));
            Dropped.Note("Test.Other", new ArgumentException("other"));

            var lines = File.ReadAllText(Dropped.FilePath);
            Assert.Contains("Test.Once: System.InvalidOperationException: first", lines);
            Assert.DoesNotContain("second", lines);
            Assert.Contains("Test.Other: System.ArgumentException: other", lines);
            Assert.Empty(logged);
        }
        finally
        {
            Dropped.FilePath = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}
