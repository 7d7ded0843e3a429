/*
 * Exercises FilePreferenceStore against real files: values across a restart, damaged content,
 * failing saves, background saves and a process killed in mid-save. A restart is played by opening
 * a second store on the same path, which knows just what reached the disk. Each test has its own
 * temporary folder and an ErrorLines listener, so it can also check how many errors were logged.
 * The kill test starts this test assembly as a child process, where SaveLoopChild takes over.
 */
using System.Diagnostics;

namespace Gearfall.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Listens from before the test body runs, so errors logged while a store is being opened are
    /// caught too.
    /// </summary>
    readonly ErrorLines _errorLines = new();

    IReadOnlyList<string> Errors => _errorLines.Lines;

    public void Dispose()
    {
        _errorLines.Dispose();
        _folder.Dispose();
    }

    string StoreFile => _folder.File(FilePreferenceStore.FileName);

    [Fact]
    public void EveryTypeSurvivesARestart()
    {
        var first = new FilePreferenceStore(StoreFile);
        first.SetInt("Current Level", 12);
        first.SetInt("negative", int.MinValue);
        first.SetFloat("Previous Time Playing", 0.1f);
        first.SetFloat("pref_time_install", 1.7e9f);
        // JSON has no number for NaN, so this value needs a form of its own in the file.
        first.SetFloat("not a number", float.NaN);
        first.SetString("name", "Grüße \"quoted\"\n世界");
        first.SetString("empty", "");
        first.Save();

        var second = new FilePreferenceStore(StoreFile);
        Assert.Equal(12, second.GetInt("Current Level"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Equal(0.1f, second.GetFloat("Previous Time Playing"));
        Assert.Equal(1.7e9f, second.GetFloat("pref_time_install"));
        Assert.True(float.IsNaN(second.GetFloat("not a number")));
        Assert.Equal("Grüße \"quoted\"\n世界", second.GetString("name"));
        // GetString would answer a missing key with its default, so HasKey is what shows that the
        // entry itself was kept.
        Assert.True(second.HasKey("empty"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void AKeyAnswersOnlyForItsOwnTypeAndMissingKeysGiveTheDefault()
    {
        var store = new FilePreferenceStore(StoreFile);
        store.SetString("Current Level", "3");
        store.Save();

        var reopened = new FilePreferenceStore(StoreFile);
        // The stored text "3" is not converted: asked for as an int, the key counts as missing and
        // the caller's 7 comes back.
        Assert.Equal(7, reopened.GetInt("Current Level", 7));
        Assert.Equal(2.5f, reopened.GetFloat("Current Level", 2.5f));
        Assert.Equal("3", reopened.GetString("Current Level"));
        Assert.Equal(0, reopened.GetInt("missing"));
        Assert.Equal("", reopened.GetString("missing"));
    }

    [Fact]
    public void DeletionsAndUnsavedChangesBehaveAcrossARestart()
    {
        var store = new FilePreferenceStore(StoreFile);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        // Set after the last Save, so it exists in this store's memory alone and the reopened
        // store must not know it.
        store.SetInt("unsaved", 4);

        var reopened = new FilePreferenceStore(StoreFile);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));
        Assert.False(reopened.HasKey("unsaved"));

        // Key b was still in the file up to here, so its absence below shows that the emptied
        // state was written.
        reopened.DeleteAll();
        reopened.Save();
        Assert.False(new FilePreferenceStore(StoreFile).HasKey("b"));
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON cut short, values of the wrong type, and valid
    /// JSON without the expected sections. Section names are case-sensitive: "ints" counts as
    /// damage where "Ints" would be read.
    /// </summary>
    [Theory]
    [InlineData("this is not JSON")]
    [InlineData("{\"Ints\":{\"Current Level\":4")]
    [InlineData("{\"Ints\":{\"Current Level\":\"four\"}}")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{}")]
    [InlineData("{\"ints\":{\"Current Level\":21}}")]
    [InlineData("{\"scene\":\"Game\",\"frames\":400,\"levelsWon\":3}")]
    [InlineData("{\"Floats\":{\"Previous Time Playing\":\"long\"}}")]
    public void ADamagedFileIsKeptAsideLoggedAndTheStoreStartsEmpty(string damaged)
    {
        File.WriteAllText(StoreFile, damaged);

        var store = new FilePreferenceStore(StoreFile);

        Assert.False(store.HasKey("Current Level"));
        // The name goes on after "damaged-", hence the pattern. Exactly one copy must exist,
        // holding the damaged text unchanged.
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, FilePreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(StoreFile, Assert.Single(Errors));

        // The store must stay usable after the damage, and its next save must leave the copy
        // alone.
        store.SetInt("Current Level", 5);
        store.Save();
        Assert.Equal(5, new FilePreferenceStore(StoreFile).GetInt("Current Level"));
        Assert.Equal(damaged, File.ReadAllText(aside));
    }

    /// <summary>
    /// The second case also lacks Floats and Strings: a missing section is no damage as long as a
    /// known one is there.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"Ints\":{\"Current Level\":21},\"Floats\":{},\"Strings\":{}}")]
    [InlineData("{\"Ints\":{\"Current Level\":21},\"remote_pref\":{\"x\":1},\"Later\":[1]}")]
    public void AByteOrderMarkAndKeysAddedLaterAreNotDamage(string content)
    {
        // This encoding adds no byte order mark of its own, so the file has one just where the
        // test data begins with it.
        File.WriteAllText(StoreFile, content, new System.Text.UTF8Encoding(false));

        Assert.Equal(21, new FilePreferenceStore(StoreFile).GetInt("Current Level"));
        Assert.Empty(Errors);
        Assert.Empty(Directory.GetFiles(_folder.Path, FilePreferenceStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void ASaveThatFailsSaysWhyUntilOneWorksLoggingOnceEachWay()
    {
        // A plain file stands where the store's folder should be, which stops the save for every
        // user, root included.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var store = new FilePreferenceStore(Path.Combine(blocker, FilePreferenceStore.FileName));
        store.SetInt("Current Level", 2);

        // Three failures in a row must log one error, not three.
        for (int i = 0; i < 3; i++) store.Save();
        Assert.NotNull(store.SaveFailure);
        Assert.Contains("progress is not being kept", Assert.Single(Errors));
        Assert.Equal(2, store.GetInt("Current Level"));

        // With the blocker gone there is no folder at this path either, so the next Save has to
        // create it.
        File.Delete(blocker);
        store.Save();
        Assert.Null(store.SaveFailure);
        Assert.Equal(2, new FilePreferenceStore(store.FilePath).GetInt("Current Level"));
        // Still the one error from the failures; the recovery adds none.
        Assert.Single(Errors);
    }

    /// <summary>A background save writes the entries as they were when it was asked for, after the saves before it; a
    /// save on the caller's thread comes after them all.</summary>
    [Fact]
    public async Task BackgroundSavesKeepTheirMomentAndTheirOrder()
    {
        var store = new FilePreferenceStore(StoreFile);
        var writes = new List<Task>();
        // The saves are not awaited one by one, so many may be waiting while the level goes on
        // changing. Each must write the level it was asked to save, and the last to reach the file
        // must be 20.
        for (int level = 1; level <= 20; level++)
        {
            store.SetInt("Current Level", level);
            writes.Add(store.SaveInBackground());
        }
        // Changed after the last request, so 99 must not turn up in the file.
        store.SetInt("Current Level", 99);
        await Task.WhenAll(writes).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(20, new FilePreferenceStore(StoreFile).GetInt("Current Level"));

        // Not awaited on purpose: this save holds 99, and if it could finish after the Save below,
        // the file would end at 99 instead of 100.
        _ = store.SaveInBackground();
        store.SetInt("Current Level", 100);
        store.Save();
        Assert.Equal(100, new FilePreferenceStore(StoreFile).GetInt("Current Level"));
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task ABackgroundSaveThatFailsSaysWhy()
    {
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var store = new FilePreferenceStore(Path.Combine(blocker, FilePreferenceStore.FileName));
        store.SetInt("Current Level", 2);

        // The task ends normally even though the write fails, as awaiting it would otherwise throw
        // here; the failure is read from SaveFailure.
        await store.SaveInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(store.SaveFailure);
        Assert.Contains("progress is not being kept", Assert.Single(Errors));
    }

    /// <summary>A file that cannot be replaced: the old content stays whole, no temporary file is left, and the reason
    /// is one a player can read.</summary>
    [Fact]
    public void APreferencesFileThatCannotBeReplacedStaysAsItWas()
    {
        var first = new FilePreferenceStore(StoreFile);
        first.SetInt("Current Level", 3);
        first.Save();
        bool immutable = Environment.UserName == "root";
        // Root replaces read-only files; only the immutable flag stops it.
        if (immutable) Assert.True(Command.Run("chattr", "+i", StoreFile), "chattr +i failed");
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // From here memory holds 4 while the file must go on holding 3.
            first.SetInt("Current Level", 4);
            first.Save();
            Assert.Equal("the preferences file cannot be replaced (permission denied)", first.SaveFailure);
            Assert.Equal(3, new FilePreferenceStore(StoreFile).GetInt("Current Level"));
            // The store's own file is the only one left, so the failed save cleaned up after
            // itself.
            Assert.Equal(new[] { StoreFile }, Directory.GetFiles(_folder.Path));
        }
        finally
        {
            // Undone even when an assertion fails, or the temporary folder could not be removed.
            if (immutable) Command.Run("chattr", "-i", StoreFile);
            else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void TheFacadeUsesTheStoreItIsGiven()
    {
        new Runtime();
        var store = new FilePreferenceStore(StoreFile);
        Preferences.Use(store);
        Preferences.SetInt("Level Streak Point", 9);
        Preferences.SetFloat("f", 1.5f);
        Preferences.SetString("s", "text");
        Preferences.Save();
        // Read through a separate store, so the value must have passed from the facade into the
        // given store's file.
        Assert.Equal(9, new FilePreferenceStore(StoreFile).GetInt("Level Streak Point"));
        Assert.Equal(1.5f, Preferences.GetFloat("f"));
        Assert.Equal("text", Preferences.GetString("s"));
        Preferences.DeleteKey("s");
        Assert.False(Preferences.HasKey("s"));
    }

    [Fact]
    public void AProcessKilledWhileSavingNeverLeavesAHalfWrittenStore()
    {
        // A fixed seed repeats the same delays on each run, though where in a save the kill lands
        // still varies.
        var random = new Random(7);
        for (int kill = 0; kill < 5; kill++)
        {
            using (var child = StartSaveLoop())
            {
                // Waits for the child's first complete save, so a store with round 1 or later must
                // exist. If the child dies earlier, ReadLine gives null and the test fails here.
                Assert.Equal("saving", child.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(5, 60));
                child.Kill();
                child.WaitForExit();
            }

            var store = new FilePreferenceStore(StoreFile);
            // The round number tells what every other key must hold: for round 7, key0 is "round 7
            // of key 0". A file mixing two rounds, or cut short, fails the comparison. A missing
            // number would read as 0 and fail the check below.
            int round = store.GetInt("round");
            Assert.True(round >= 1);
            var expected = new PreferenceStore();
            SaveLoopChild.Fill(expected, round);
            for (int k = 0; k < SaveLoopChild.Keys; k++)
                Assert.Equal(expected.GetString($"key{k}"), store.GetString($"key{k}"));
            Assert.Empty(Errors);
        }
    }

    /// <summary>
    /// Starts the test assembly itself through dotnet. The variable is set for the child alone; its
    /// module initializer sees it and saves in a loop without returning, so no tests run there.
    /// </summary>
    Process StartSaveLoop()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveLoopChild).Assembly.Location);
        start.Environment[SaveLoopChild.Variable] = StoreFile;
        return Process.Start(start)!;
    }
}
