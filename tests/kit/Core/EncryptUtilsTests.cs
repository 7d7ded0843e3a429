/*
 * Pins down the cipher that protects stored preferences: fixed vectors in both directions, padding
 * length, repeatability and failure on foreign text. Stored values and their encrypted names
 * depend on these results, so a change that breaks a vector also makes existing data unreadable.
 * The last test removes the configured key and checks that each data folder gets its own generated
 * one.
 */
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Core;

// Some of these set environment variables.
[Collection(ProcessWide.Name)]
public sealed class EncryptUtilsTests : KitFixture
{
    // Made with an independent tool: two-key Triple DES, ECB, PKCS#7, key = MD5 of the key text.
    [Theory]
    [InlineData("", "3TkQqcyGGlM=")]
    [InlineData("12345678", "m4JAwzjujhjdORCpzIYaUw==")]
    [InlineData("remote_pref", "nZHHCBzYbQzh2x+z7kCzBg==")]
    [InlineData("Grüße, 世界", "+FQH0sGKYMzn7tSdXT5rjQ==")]
    [InlineData("{\"AccessToken\":null,\"LaunchCount\":1}", "Py0M3eOMUhse6eym+6nbx5MMZKMIqqfklnjkJOwbPf79DpoZ+HI7eg==")]
    public void TheCipherMatchesKnownVectorsBothWays(string text, string cipher)
    {
        Assert.Equal(cipher, EncryptUtils.Encrypt(text));
        Assert.Equal(text, EncryptUtils.Decrypt(cipher));
    }

    [Theory]
    [InlineData("", 12)]
    [InlineData("1234567", 12)]
    [InlineData("12345678", 24)]
    [InlineData("ü234567", 24)]
    public void APaddingBlockIsAlwaysAdded(string text, int base64Length)
    {
        // Blocks are 8 bytes. Seven bytes pad to one block, or 12 Base64 characters; eight bytes
        // need a second block, 16 bytes or 24 characters. The ü takes two bytes in UTF-8, so its
        // seven characters count as eight bytes.
        Assert.Equal(base64Length, EncryptUtils.Encrypt(text).Length);
    }

    [Fact]
    public void TheSameTextGivesTheSameCipherText()
    {
        // Encrypted names serve as lookup keys in the preferences; a random element in the cipher
        // would make a saved record impossible to find.
        Assert.Equal(EncryptUtils.Encrypt("remote_pref"), EncryptUtils.Encrypt("remote_pref"));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAAAAAAAAA=")]
    public void ACipherTextThatIsNotOursFails(string cipher)
    {
        Assert.ThrowsAny<Exception>(() => EncryptUtils.Decrypt(cipher));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" ", false)]
    public void IsNullOrEmptyMeansAbsentOrTheEmptyText(string? text, bool expected)
    {
        Assert.Equal(expected, EncryptUtils.IsNullOrEmpty(text));
    }

    [Fact]
    public void WithoutAConfiguredKeyEachInstallMakesItsOwnKeepsItPrivateAndReusesIt()
    {
        Environment.SetEnvironmentVariable("GEARFALL_CIPHER_KEY", null);
        string installA = DataFolder.Path, installB = Path.Combine(Folder, "other-install");

        string cipherA = EncryptUtils.Encrypt("remote_pref");
        // Moving the data folder stands for a second install. Going back to the first must give
        // the first cipher text again, which shows that its key was kept and reused.
        DataFolder.Path = installB;
        string cipherB = EncryptUtils.Encrypt("remote_pref");
        DataFolder.Path = installA;

        Assert.NotEqual(cipherA, cipherB);
        Assert.Equal(cipherA, EncryptUtils.Encrypt("remote_pref"));
        // This is the vector for the fixture's configured key, so a match would mean that key was
        // still in use.
        Assert.NotEqual("nZHHCBzYbQzh2x+z7kCzBg==", EncryptUtils.Encrypt("remote_pref"));
        string keyFile = DataFolder.File("cipher-key");
        Assert.Matches("^[A-Za-z0-9]{20}$", File.ReadAllText(keyFile));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        Assert.Empty(Errors);
    }
}
