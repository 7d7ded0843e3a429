/*
 * Builds a content folder in which level 2 lists only unplayable pictures, then plays that level
 * to its end. The shared content is copied first, since the test adds pictures and rewrites the
 * level file. Errors are gathered from the log while the game loads, and winning by taps shows
 * that the built-in block can be played.
 */
using System.Text.Json.Nodes;
using Gearfall.Game.Tests.Session;
using Gearfall.Platform;
using Gearfall.Platform.Tests.Storage;

namespace Gearfall.Game.Tests.Scene;

/// <summary>A level's pictures that cannot be played (missing, unreadable, too many tiles to play smoothly) are left out
/// with a log line; a level left with none drops a built-in block and can still be won.</summary>
public class LevelPictureTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("gearfall-pictures").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ALevelWhosePicturesCannotBePlayedDropsTheBuiltInBlockAndIsWon()
    {
        CopyContent();
        // The smallest square above the limit: if the limit were 4096, the root is 64 and the side
        // 65, giving 4225 tiles.
        int side = (int)MathF.Sqrt(PixelReader.MAX_TILES) + 1;
        File.WriteAllBytes(Path.Combine(_root, "Image", "Item", "TooSolid.png"), TinyPng.Solid(side, side));
        // Seven bytes are too few even for a PNG signature, which has eight.
        File.WriteAllBytes(Path.Combine(_root, "Image", "Item", "Damaged.png"), [137, 80, 78, 71, 1, 2, 3]);
        var levels = Path.Combine(_root, "levels", "levels.json");
        var file = JsonNode.Parse(File.ReadAllText(levels))!;
        // The array counts from zero, so entry 1 is level 2.
        file["levels"]![1]!["pictures"] = new JsonArray("TooSolid", "Damaged", "Missing");
        File.WriteAllText(levels, file.ToJsonString());

        var errors = new List<string>();
        // Listening starts before the harness exists, so that errors logged while it loads are
        // caught.
        using var log = Log.Listen((level, message) => { if (level == LogLevel.Error) errors.Add(message); });
        var store = new PreferenceStore();
        store.SetInt("Current Level", 2);
        var game = new GameHarness(store, contentRoot: _root);
        game.StartPlaying();

        Assert.Contains(errors, e => e.Contains("TooSolid") && e.Contains($"{side * side} tiles") && e.Contains("left out"));
        Assert.Contains(errors, e => e.Contains("Damaged") && e.Contains("left out"));
        Assert.Contains(errors, e => e.Contains("Level 2 has no picture it can drop; it drops the built-in block"));
        Assert.True(game.TapUntil(() => game.Manager.data.currentLevel == 3, 240f), "level 2 was not won on the built-in block");
    }

    void CopyContent()
    {
        foreach (var path in Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_root, Path.GetRelativePath(TestContent.Root, path));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(path, to);
        }
    }
}
