/*
 * Checks that DataFolderLock.TryTake gives the lock to one holder and null to the next, that a
 * read-only lock file still locks, and that anything but a plain file in its place raises an
 * IOException telling the player what to do. xUnit makes a new instance for each test, so each has
 * its own folder, and Dispose removes it.
 */
namespace Gearfall.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Takes the result of chattr +i, so Dispose clears the flag just when it was really set.
    /// </summary>
    bool _immutable;

    string LockPath => _folder.File(DataFolderLock.FileName);

    public void Dispose()
    {
        // An immutable lock file would keep the folder from being removed.
        if (_immutable) Chattr("-i", LockPath);
        _folder.Dispose();
    }

    [Fact]
    public void OneHolderAtATime()
    {
        // The inner block releases the first lock before it is taken again below.
        using (var first = DataFolderLock.TryTake(_folder.Path))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(_folder.Path));
        }
        using var again = DataFolderLock.TryTake(_folder.Path);
        Assert.NotNull(again);
    }

    /// <summary>A lock file this user may not write (another user's, or immutable) still locks, read.</summary>
    [Fact]
    public void ALockFileThatCannotBeWrittenLocksAllTheSame()
    {
        // The file has to exist, with its content, before it is made read-only.
        File.WriteAllText(LockPath, "1\n");
        // Root writes through a mode; only the immutable flag stops it.
        if (Environment.UserName == "root") Assert.True(_immutable = Chattr("+i", LockPath), "chattr +i failed");
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(LockPath, UnixFileMode.UserRead);

        using var first = DataFolderLock.TryTake(_folder.Path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(_folder.Path));
    }

    /// <summary>
    /// Some fragments end at the opening quote because the path follows, which differs on each run;
    /// the test looks for LockPath separately.
    /// </summary>
    public static TheoryData<string, string> UnusableCases => new()
    {
        // what is in the lock file's place, a part of what the message says
        { "folder", "is a folder, not a plain file; remove it (rm -r '" },
        { "named pipe", "is not a plain file (a pipe or a device); remove it (rm '" },
        { "link to /dev/null", "is a link to /dev/null, not a plain file; remove it (rm '" },
        { "link to a file elsewhere", "not a plain file; remove it" },
        { "broken link", "which does not exist; remove it (rm '" },
    };

    [Theory]
    [MemberData(nameof(UnusableCases))]
    public void ALockFileThatCannotServeSaysWhatIsWrongAndWhatToDo(string inItsPlace, string message)
    {
        string elsewhere = _folder.File("elsewhere");
        switch (inItsPlace)
        {
            case "folder": Directory.CreateDirectory(LockPath); break;
            case "named pipe": Assert.True(Command.Run("mkfifo", LockPath)); break;
            case "link to /dev/null": File.CreateSymbolicLink(LockPath, "/dev/null"); break;
            // The target is an ordinary empty file, so it is the link itself that must be refused.
            case "link to a file elsewhere": File.WriteAllText(elsewhere, ""); File.CreateSymbolicLink(LockPath, elsewhere); break;
            // The target is not created, so finding it later would mean TryTake had made it
            // through the link.
            case "broken link": File.CreateSymbolicLink(LockPath, elsewhere); break;
        }

        var e = Assert.Throws<IOException>(() => DataFolderLock.TryTake(_folder.Path));
        Assert.Contains(message, e.Message);
        Assert.Contains(LockPath, e.Message);
        Assert.Contains("start the game again", e.Message);
        // Nothing was made or changed through the link.
        if (inItsPlace == "broken link") Assert.False(File.Exists(elsewhere));
        // The target began empty; a lock written through the link would have given it a length.
        if (inItsPlace == "link to a file elsewhere") Assert.Equal(0, new FileInfo(elsewhere).Length);
    }

    static bool Chattr(string flag, string path) => Command.Run("chattr", flag, path);
}
