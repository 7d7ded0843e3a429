using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>Level 1 starts with the tutorial's single block and no spawning, then plays on.</summary>
public class TutorialLevelTests
{
    [Fact]
    public void LevelOneDropsItsTutorialBlockAndSpawnsOnlyAfterTheTutorialDelay()
    {
        var game = new GameHarness();
        Assert.True(game.Until(() => game.Manager.currentLevelScript != null, 1f));
        var spawner = game.Manager.levelEditor.spawnShape;

        Assert.True(spawner.isShowTutorial);
        Assert.False(spawner.isSpawnBlock);
        Assert.Single(spawner.blocks);

        game.Seconds(3.2f);
        Assert.False(spawner.isSpawnBlock);
        game.Seconds(0.2f);
        Assert.True(spawner.isSpawnBlock);
        Assert.Equal(1, game.Manager.data.currentLevel);
    }

    [Fact]
    public void ReplayingLevelOneRestartsTheTutorial()
    {
        var game = new GameHarness();
        game.StartPlaying();
        game.Seconds(4f);
        var spawner = game.Manager.levelEditor.spawnShape;
        Assert.True(spawner.isSpawnBlock);

        game.Manager.ReplayGame();

        Assert.True(spawner.isShowTutorial);
        Assert.False(spawner.isSpawnBlock);
        game.Seconds(3.4f);
        Assert.True(spawner.isSpawnBlock);
    }
}
