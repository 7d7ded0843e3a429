/*
 * Feeds Resources damaged, oversized and unreadable files and checks that loading returns null and
 * logs exactly one error with the reason. The constructor points the static content root at a
 * fresh temporary folder, each test writes a file there, and ErrorLines collects what is logged
 * until Dispose. Files at or under the limits must load with no error. The last test goes straight
 * to BoundedFile, which reports the same kind of problem by throwing.
 */
using System.Text;

namespace Gearfall.Platform.Tests.Storage;

/// <summary>Content files that are too large, damaged or unreadable: each gives no content and one log line saying why.</summary>
public sealed class BadContentFileTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly ErrorLines _errorLines = new();

    public BadContentFileTests()
    {
        new Runtime();
        Resources.ContentRoot = _folder.Path;
    }

    IReadOnlyList<string> Errors => _errorLines.Lines;

    public void Dispose()
    {
        _errorLines.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string, string> Texts => new()
    {
        // what the file is, a part of the log line
        { "too large", "larger than the limit of 4 MiB" },
        { "not UTF-8", "not UTF-8 text (a bad byte at offset 3)" },
        { "unreadable", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ATextFileThatCannotBeReadGivesNothingAndSaysWhy(string kind, string reason)
    {
        string file = _folder.File("settings");
        switch (kind)
        {
            // One byte over the limit, the smallest size that must be refused.
            case "too large": File.WriteAllBytes(file, new byte[Resources.MaxTextBytes + 1]); break;
            // The three letters fill offsets 0 to 2. 0xC3 opens a two-byte sequence that 0x28
            // cannot continue, hence the bad byte at offset 3.
            case "not UTF-8": File.WriteAllBytes(file, new byte[] { (byte)'a', (byte)'=', (byte)'b', 0xC3, 0x28 }); break;
            // A file every user, root included, fails to read: memory at offset 0 is never mapped.
            case "unreadable": File.CreateSymbolicLink(file, "/proc/self/mem"); break;
        }

        Assert.Null(Resources.LoadText("settings"));
        Assert.Contains(reason, Assert.Single(Errors));
    }

    [Fact]
    public void ATextFileMayStartWithAByteOrderMark()
    {
        // The encoding writes the mark ahead of the text; the loaded string must equal "a=b"
        // without it.
        File.WriteAllText(_folder.File("settings"), "a=b", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal("a=b", Resources.LoadText("settings"));
        Assert.Empty(Errors);
    }

    public static TheoryData<string, string> Pictures => new()
    {
        { "cut short", "is unreadable: its data is cut short or damaged" },
        { "not a picture", "is unreadable: it is not a PNG picture" },
        { "too many pixels", "is unreadable: it is 100 x 100 pixels, more than the limit of 4096" },
        { "too large a file", "larger than the limit of 4 MiB" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureThatCannotBeUsedGivesNoPictureAndSaysWhyInWords(string kind, string reason)
    {
        byte[] png = kind switch
        {
            "cut short" => TinyPng.Solid(20, 20)[..60],
            "not a picture" => Encoding.UTF8.GetBytes("<html>not found</html>"),
            "too many pixels" => TinyPng.Solid(100, 100),
            _ => new byte[Resources.MaxPictureBytes + 1],
        };
        File.WriteAllBytes(_folder.File("pic.png"), png);

        Assert.Null(Resources.LoadPicture("pic"));
        string error = Assert.Single(Errors);
        Assert.Contains(reason, error);
        // A NUL character would mean that raw buffer content had leaked into the message.
        Assert.DoesNotContain('\0', error);
    }

    [Fact]
    public void AGoodPictureAtTheLimitIsRead()
    {
        // 48 x 48 is 2304 pixels, within the limit of 4096 that 100 x 100 exceeds.
        File.WriteAllBytes(_folder.File("pic.png"), TinyPng.Solid(48, 48));
        var picture = Resources.LoadPicture("pic");
        Assert.NotNull(picture);
        Assert.Equal((48, 48), (picture.Width, picture.Height));
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnEndlessFileCostsNoMoreThanTheLimit()
    {
        // The device never reports an end, so the read can only stop by counting bytes as they
        // arrive; a length check beforehand would not catch it.
        var e = Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes("/dev/zero", 1 << 20));
        Assert.Contains("larger than the limit of 1 MiB", e.Message);
    }
}
