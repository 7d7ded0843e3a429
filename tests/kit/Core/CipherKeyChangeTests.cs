using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Core;

// These change the cipher key, which is the process's.
[Collection(ProcessWide.Name)]
public sealed class CipherKeyChangeTests : KitFixture
{
    sealed class Before;
    sealed class After;
    sealed class Later;

    public static TheoryData<string> Changes => new() { "another key set", "the set key removed", "the kept key file removed" };

    /// <summary>A record stored under another key cannot be read; it is kept aside, said once, and the record starts anew.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void ARecordOfAnotherKeyIsKeptAsideAndSaidOnce(string change)
    {
        Environment.SetEnvironmentVariable(CipherKey.Variable, change == "the kept key file removed" ? null : "first key");
        var first = TestRecord<Before>.Instance;
        first.Count = 3;
        first.Token = "token-1";
        first.Save();
        string name = EncryptUtils.Encrypt("test_record"), value = Preferences.GetString(name);
        Assert.NotEmpty(value);

        switch (change)
        {
            case "another key set": Environment.SetEnvironmentVariable(CipherKey.Variable, "second key"); break;
            case "the set key removed": Environment.SetEnvironmentVariable(CipherKey.Variable, null); break;
            case "the kept key file removed": File.Delete(DataFolder.File(CipherKey.FileName)); break;
        }
        Relaunch();
        int initCalls = TestRecord<After>.InitCalls;
        var next = TestRecord<After>.Instance;

        Assert.Equal(0, next.Count);
        Assert.Equal(initCalls + 1, TestRecord<After>.InitCalls);
        Assert.Contains("written with another cipher key", Assert.Single(Errors));
        Assert.False(Preferences.HasKey(name));
        Assert.Equal(value, Preferences.GetString(name + ".other-key"));

        // Said once: the next run finds nothing more to keep aside, and reads what this one saved.
        next.Count = 5;
        next.Save();
        Relaunch();
        Assert.Equal(5, TestRecord<Later>.Instance.Count);
        Assert.Single(Errors);
    }

    sealed class BesideALargeOne;

    /// <summary>A stored value as large as the preferences file allows, read on a thread with a 1 MiB stack (a main
    /// thread's on some systems): it is looked at on the heap, and kept aside.</summary>
    [Fact]
    public void ARecordOfAnotherKeyAsLargeAsTheStoreAllowsIsKeptAsideToo()
    {
        string name = Convert.ToBase64String(new byte[8]), value = new('A', (int)(FilePreferenceStore.MaxBytes - 1024) / 4 * 4);
        Preferences.SetString(name, value);

        int count = -1;
        // The thread starts in this flow, on this test's runtime.
        var reader = new Thread(() => count = TestRecord<BesideALargeOne>.Instance.Count, maxStackSize: 1 << 20);
        reader.Start();
        reader.Join();
        Assert.Equal(0, count);
        Assert.Equal(value, Preferences.GetString(name + ".other-key"));
        Assert.Contains("written with another cipher key", Assert.Single(Errors));
    }
}
