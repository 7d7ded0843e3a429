using Gearfall.Game.Tests.Session;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>A game without its level file says so and keeps running; it neither crashes nor wins levels by itself.</summary>
public class MissingContentTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("gearfall-nolevels").FullName;

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void WithoutALevelFileTheSceneRunsAndNothingIsWon()
    {
        var errors = new List<string>();
        using var log = Log.Listen((level, message) => { if (level == LogLevel.Error) errors.Add(message); });

        var game = new GameHarness(contentRoot: _root);
        game.StartPlaying();
        game.Seconds(3f);

        Assert.Equal(GameState.PLAYING, game.State);
        Assert.Null(game.Manager.currentLevelScript);
        Assert.Equal(1, game.Manager.data.currentLevel);
        Assert.Contains(errors, e => e.Contains(LevelTemplates.LEVEL_FILE));
    }
}
