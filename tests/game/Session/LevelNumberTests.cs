namespace Gearfall.Game.Tests.Session;

public class LevelNumberTests
{
    [Theory]
    [InlineData(1, 30, 1)]
    [InlineData(2, 30, 2)]
    [InlineData(30, 30, 30)]
    [InlineData(31, 30, 2)]
    [InlineData(59, 30, 30)]
    [InlineData(60, 30, 2)]
    [InlineData(1000, 30, 1000 - 29 * 34)]
    [InlineData(7, 1, 1)]
    [InlineData(3, 2, 2)]
    public void PastTheLastTemplateTheLevelsAfterTheTutorialRepeat(int level, int templates, int template)
    {
        Assert.Equal(template, LevelEditor.TemplateNumber(level, templates));
    }
}
