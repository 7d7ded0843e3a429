using Gearfall.Game.Tests.Session;
using Gearfall.Platform;
using Gearfall.Platform.Tests.Storage;

namespace Gearfall.Game.Tests.Scene;

/// <summary>A level whose pictures are as large as a picture may be: it is played, won, every one of its thousands of
/// tiles comes loose at once, and the game goes on to the next level.</summary>
public class BigPictureTests : IDisposable
{
    const int SIDE = 64;
    readonly string _root = Directory.CreateTempSubdirectory("gearfall-bigpicture").FullName;

    public BigPictureTests()
    {
        foreach (var file in Directory.GetFiles(TestContent.Root, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_root, Path.GetRelativePath(TestContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // Level 2 drops these three.
        foreach (var name in new[] { "C", "A", "T" })
            File.WriteAllBytes(Path.Combine(_root, "Image", "Item", "Alphabet", name + ".png"), TinyPng.Solid(SIDE, SIDE));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ALevelOfPicturesAtTheSizeLimitIsWonAndItsWinDialogStartsTheNextLevel()
    {
        // One tile short of the target, as a player who quit there would come back.
        var game = new GameHarness(GameHarness.AtLevel(2, streak: 249), contentRoot: _root);
        game.StartPlaying();
        Assert.Equal(250, game.Manager.currentLevelScript!.numberOfTile);
        Assert.True(game.Until(() => Tiles(game).Count() >= SIDE * SIDE, 10f), "no picture was dropped");

        Assert.True(game.TapUntil(() => game.State == GameState.FINISHED, 60f), "the level was not won");
        game.Frames(1);
        var tiles = Tiles(game).ToList();
        Assert.True(tiles.Count >= SIDE * SIDE, $"{tiles.Count} tiles at the win");
        Assert.All(tiles, t => Assert.True(t.hasDetach && t.rb != null, "a tile stayed in its shape at the win"));

        // The frames after the win go on as usual: the dialog's button leads into the next level.
        game.Seconds(2.2f);
        var dialog = game.Manager.uiManager.winDialog;
        Assert.True(dialog.Owner.ActiveSelf);
        game.Tap(dialog.nextLevelBtn.Owner.GetComponent<Button>()!);
        game.StartPlaying();
        Assert.Equal(3, game.Manager.currentLevelScript!.level);
        Assert.DoesNotContain(tiles, t => t.Exists);
    }

    static IEnumerable<Tile> Tiles(GameHarness game) => game.Runtime.AllComponents<Tile>();
}
