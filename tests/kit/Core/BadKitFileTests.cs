/*
 * Puts damaged, oversized or unreadable files where the kit looks for them and checks what it
 * falls back to. The remote configuration cases expect a refused fetch to return false with one
 * logged error. The service file cases expect the values read before the fault to stay and the
 * rest to be built in. The last test covers the stored cipher key: its file permissions, and the
 * environment variable that overrides it.
 */
using System.Text;
using Gearfall.Platform;
using Gearfall.Platform.Services;

namespace Gearfall.Kit.Tests.Core;

/// <summary>The kit's own files when they are damaged, too large or unreadable: built-in values, one line saying why.</summary>
// Some of these set environment variables.
[Collection(ProcessWide.Name)]
public sealed class BadKitFileTests : KitFixture
{
    public static TheoryData<string, bool, string> RemoteFiles => new()
    {
        // what the file is, whether it is taken, the value of "a" or a part of the log line
        { "byte-order mark", true, "1" },
        { "not UTF-8", false, "not UTF-8 text" },
        { "too many keys", false, "more than 1000 keys" },
        { "too large", false, "larger than the limit of 256 KiB" },
        { "endless", false, "larger than the limit of 256 KiB" },
    };

    [Theory]
    [MemberData(nameof(RemoteFiles))]
    public async Task ARemoteConfigurationFileIsTakenOrRefusedSayingWhy(string kind, bool taken, string expected)
    {
        string source = RemoteConfigFile;
        switch (kind)
        {
            case "byte-order mark": File.WriteAllText(source, "{\"a\": \"1\"}", new UTF8Encoding(true)); break;
            // 0xFF and 0xFE cannot occur in UTF-8, and the JSON around them is well formed, so the
            // encoding is the sole reason to refuse the file.
            case "not UTF-8": File.WriteAllBytes(source, Encoding.ASCII.GetBytes("{\"a\": \"").Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.ASCII.GetBytes("\"}")).ToArray()); break;
            // 1001 keys is one more than the limit, and the text stays far below the size limit,
            // so the key count is what refuses it.
            case "too many keys": File.WriteAllText(source, "{" + string.Join(",", Enumerable.Range(0, 1001).Select(i => $"\"k{i}\":\"{i}\"")) + "}"); break;
            // The filling alone is MaxBytes long; the nine characters of JSON around it push the
            // file just over the limit.
            case "too large": File.WriteAllText(source, "{\"a\": \"" + new string('x', (int)LocalRemoteConfig.MaxBytes) + "\"}"); break;
            // This device yields zero bytes without end and has no useful length, so the limit has
            // to hold while reading; a check of the file size beforehand would not stop it.
            case "endless": source = "/dev/zero"; break;
        }
        var config = new LocalRemoteConfig(source);
        await config.SetSettingsAsync(new RemoteConfigSettings(TimeSpan.FromSeconds(10), TimeSpan.Zero));

        Assert.Equal(taken, await config.FetchAndActivateAsync());

        if (taken) Assert.Equal(expected, config.GetValue("a").StringValue);
        else Assert.Contains(expected, Assert.Single(Errors));
    }

    [Fact]
    public void AnUnreadableServiceFileKeepsTheBuiltInConfigurationAndSaysWhy()
    {
        // Memory at offset 0 is never mapped: the read fails for every user, root included.
        File.CreateSymbolicLink(Path.Combine(Resources.ContentRoot, VeltoConfig.ResourceName), "/proc/self/mem");

        VeltoConfig.RuntimeInit();

        Assert.Equal(new VeltoConfig().veltoAppId, VeltoConfig.CONFIG.veltoAppId);
        Assert.Contains("velto-service cannot be read", Assert.Single(Errors));
    }

    [Fact]
    public void AServiceFileOfManyLinesIsReadToItsEndOrToItsFirstBadLine()
    {
        var lines = Enumerable.Range(0, 16_000).Select(i => $"unknownKey{i}={i}").ToList();
        lines[100] = "veltoAppId=7";
        lines[15_999] = "admobBanner=last line";
        Assert.Equal("last line", VeltoServiceReader.Read(string.Join('\n', lines)).admobBanner);

        lines[8_000] = "veltoAppId=eight";
        var stopped = VeltoServiceReader.Read(string.Join('\n', lines));
        Assert.Equal(7, stopped.veltoAppId);
        Assert.Equal(new VeltoConfig().admobBanner, stopped.admobBanner);
        Assert.Contains("line 8001", Assert.Single(Errors));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AKeptCipherKeyThatOthersCanReadIsTightenedOnceAndASetKeyIsTrimmed()
    {
        // A set variable wins over the key file, as the end of this test shows, so it has to be
        // cleared for the file to be used.
        Environment.SetEnvironmentVariable(CipherKey.Variable, null);
        string file = DataFolder.File(CipherKey.FileName);
        Directory.CreateDirectory(DataFolder.Path);
        File.WriteAllText(file, "KeptKey0123456789abc");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal("KeptKey0123456789abc", CipherKey.Current());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Single(Lines, l => l.Text.Contains("was readable by others"));

        Environment.SetEnvironmentVariable(CipherKey.Variable, "  " + KnownCipherKey + "\n");
        Assert.Equal(KnownCipherKey, CipherKey.Current());
    }
}
