/*
 * Pins down what happens once the player passes the last level template: which template is reused,
 * and which tile target and coin streak apply. The first tests call EndlessLevels directly with
 * made-up templates. The last two start a whole game at a high level and check that the scene, the
 * screen and the level script agree with those rules.
 */
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Session;

public class LevelNumberTests
{
    /// <summary>
    /// Past the last template, the turn is taken by the last ten, or by all but the first when
    /// there are fewer. With 30 templates, level 1000 gives 21 + 969 % 10 = 30. With 5, templates 2
    /// to 5 take turns, so level 9 gives 2 + 3 % 4 = 5. A single template has to serve every level.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 1)]
    [InlineData(2, 30, 2)]
    [InlineData(30, 30, 30)]
    [InlineData(31, 30, 21)]
    [InlineData(40, 30, 30)]
    [InlineData(41, 30, 21)]
    [InlineData(1000, 30, 21 + (1000 - 31) % 10)]
    [InlineData(7, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(9, 5, 2 + (9 - 6) % 4)]
    public void PastTheLastTemplateTheLastTenTemplatesTakeTurnsAndTheTutorialNeverReturns(int level, int templates, int template)
    {
        Assert.Equal(template, EndlessLevels.TemplateNumber(level, templates));
    }

    [Fact]
    public void PastTheLastTemplateTheTargetRisesAtThePaceOfTheLastTenForTenLevelsThenStaysAndTheStreakStays()
    {
        // Template 30 asks 1,530 tiles and a streak of 160. The steps are all 50, so the mean step
        // is 50 too, and level 40 ends at 2,030.
        var templates = Enumerable.Range(1, 30).Select(n => new EndlessLevels.Targets(30 + 50 * n, 10 + 5 * n)).ToList();
        Assert.Equal(templates[29], EndlessLevels.For(30, templates));
        var before = EndlessLevels.For(30, templates);
        for (int level = 31; level <= 40; level++)
        {
            var targets = EndlessLevels.For(level, templates);
            Assert.Equal(before.NumberOfTile + 50, targets.NumberOfTile);
            Assert.Equal(templates[29].CoinStreakPoint, targets.CoinStreakPoint);
            before = targets;
        }
        foreach (int level in new[] { 41, 60, 1000, int.MaxValue - 1 })
            Assert.Equal(before, EndlessLevels.For(level, templates));
    }

    [Theory]
    // past 30 templates of (30 + 50 n, 10 + 5 n) the targets stay at level 40's: 1,530 + 10 * 50, and the last streak
    [InlineData(2_000)]
    [InlineData(42_949_673)]
    [InlineData(int.MaxValue - 1)]
    [InlineData(int.MaxValue)]
    public void FarPastTheLastTemplateTheTargetsStayInsteadOfWrapping(int level)
    {
        // Level 42,949,673 is the first at which an uncapped rise would overflow an int: 1,530 +
        // 50 * 42,949,643 = 2,147,483,680, which is 33 above int.MaxValue.
        var templates = Enumerable.Range(1, 30).Select(n => new EndlessLevels.Targets(30 + 50 * n, 10 + 5 * n)).ToList();
        Assert.Equal(new EndlessLevels.Targets(2_030, 160), EndlessLevels.For(level, templates));
    }

    [Fact]
    public void EndlessTargetsRiseFromTheTemplatesValuesAsTheLevelFileCapsThem()
    {
        // The last template counts as 100,000 and the streak of -4 as 1. The mean step would then
        // be (100,000 - 100) / 10 = 9,990, so the expected 100,000 shows that the raised target is
        // capped as well.
        var templates = Enumerable.Range(1, 30).Select(n => new EndlessLevels.Targets(n == 30 ? 2_000_000_000 : 100, -4)).ToList();
        Assert.Equal(new EndlessLevels.Targets(100_000, 1), EndlessLevels.For(31, templates));
    }

    [Fact]
    public void TheLevelBeforeTheTopIsNotWonOnItsFirstFrame()
    {
        // A target that wrapped below zero would count as reached at once, so still playing after
        // a second rules that out.
        var game = new GameHarness(GameHarness.AtLevel(int.MaxValue - 1));
        game.StartPlaying();
        game.Seconds(1f);

        Assert.Equal(GameState.PLAYING, game.State);
        // Far past the last template a level asks what level 40 asks: the targets level off, they do not wrap.
        Assert.Equal(EndlessLevels.For(40, game.Manager.data.dataScripableObject.targets).NumberOfTile, game.Screen.numberOfTileToWin);
        Assert.True(game.Screen.numberOfTileToWin > 1_000);
        Assert.Equal(int.MaxValue - 1, game.Manager.currentLevelScript!.level);
    }

    [Fact]
    public void Level31PlaysALateTemplateAboveLevel30sTargetAndShowsItsOwnNumber()
    {
        var store = new PreferenceStore();
        store.SetInt("Current Level", 31);
        var game = new GameHarness(store);
        game.StartPlaying();
        var level = game.Manager.currentLevelScript!;
        Assert.Equal(31, level.level);
        Assert.Equal("Level 31", game.Screen.levelText.Text);
        // Level 30's target and one mean step of the last ten levels (2040 at level 20, 2600 at level 30).
        Assert.Equal(2600 + 56, level.numberOfTile);
        Assert.Equal(2600 + 56, game.Screen.numberOfTileToWin);
        // With 30 templates, level 31 plays template 21, so the map comes from there while the
        // target is built on level 30's.
        Assert.Equal("Map7", game.Manager.curMap!.Name);
    }
}
