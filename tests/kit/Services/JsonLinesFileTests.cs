/*
 * Checks the file that event records are appended to, one JSON text per line: moving aside at the
 * size limit, failed writes and calls from several threads. Append does not throw when writing
 * fails, so the tests look for the failure in the captured log.
 */
using Gearfall.Platform.Services;

namespace Gearfall.Kit.Tests.Services;

public sealed class JsonLinesFileTests : KitFixture
{
    [Fact]
    public void AtTheSizeLimitTheFileMovesAsideAndANewOneBegins()
    {
        // Each record takes 20 bytes and a line end, so a second one would pass 25 and the file
        // moves aside first. The third does the same and replaces the earlier rotated file, so
        // record 1 is gone.
        var file = new JsonLinesFile(Path.Combine(Folder, "events.jsonl"), maxBytes: 25);

        file.Append("{\"n\":1,\"pad\":\"xxxx\"}");
        file.Append("{\"n\":2,\"pad\":\"xxxx\"}");
        file.Append("{\"n\":3,\"pad\":\"xxxx\"}");

        Assert.Equal(new[] { "{\"n\":3,\"pad\":\"xxxx\"}" }, File.ReadAllLines(file.Path));
        Assert.Equal(new[] { "{\"n\":2,\"pad\":\"xxxx\"}" }, File.ReadAllLines(file.RotatedPath));
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnUnwritableFolderIsReportedOnceAndTheRecordsAreDropped()
    {
        // A plain file in the folder's place blocks writing whatever rights the user has.
        File.WriteAllText(Path.Combine(Folder, "blocker"), "a file where the data folder should be");
        var file = new JsonLinesFile(Path.Combine(Folder, "blocker", "events.jsonl"));

        file.Append("{}");
        file.Append("{}");

        Assert.Contains("records are dropped until it can be written", Assert.Single(Errors));
    }

    [Fact]
    public void AFullDiskDropsRecordsOnceReportedAndWritingResumesWhenThereIsSpace()
    {
        string path = Path.Combine(Folder, "events.jsonl");
        // On Linux this device opens normally but fails each write for lack of space.
        File.CreateSymbolicLink(path, "/dev/full");
        var file = new JsonLinesFile(path);

        file.Append("{\"n\":1}");
        file.Append("{\"n\":2}");
        Assert.Contains("No space left on device", Assert.Single(Errors));

        // Removes the link, not the device, so the next append creates an ordinary file.
        File.Delete(path);
        file.Append("{\"n\":3}");
        Assert.Equal(new[] { "{\"n\":3}" }, File.ReadAllLines(path));
        Assert.True(Logged($"Writing {path} again; 2 records were lost"));
        Assert.Single(Errors);
    }

    [Fact]
    public void RecordsFromSeveralThreadsStayWholeLines()
    {
        var file = new JsonLinesFile(Path.Combine(Folder, "events.jsonl"));
        Parallel.For(0, 400, i => file.Append($"{{\"n\":{i},\"pad\":\"{new string('x', 500)}\"}}"));

        var lines = File.ReadAllLines(file.Path);
        Assert.Equal(400, lines.Length);
        Assert.All(lines, line => System.Text.Json.JsonDocument.Parse(line).Dispose());
    }
}
