namespace Gearfall.Game;

/// <summary>What plays past the last level template: the last ten templates over and over (never the tutorial), with the
/// target rising level by level at the pace of those last ten for one more round of them, then staying there, so play goes
/// on without an end or a drop and a level never grows longer than a sitting. The coin streak stays at the last template's:
/// a longer level then earns its cards at the same pace, and a player who only takes cards still gets enough of them.</summary>
public static class EndlessLevels
{
    public const int CYCLE = 10;
    /// <summary>The highest target and coin streak a level has, from the level file or past its end: far beyond any
    /// level's (the shipped ones reach about 1,500).</summary>
    public const int MAX_TARGET = 100_000;

    /// <summary>A template's own targets, as the level file gives them.</summary>
    public readonly record struct Targets(int NumberOfTile, int CoinStreakPoint);

    /// <summary>The template (numbered from 1) that plays a level number.</summary>
    public static int TemplateNumber(int levelId, int templateCount)
    {
        if (levelId <= templateCount) return Math.Max(levelId, 1);
        int cycle = Cycle(templateCount);
        if (cycle == 0) return 1;
        return templateCount - cycle + 1 + (levelId - templateCount - 1) % cycle;
    }

    /// <summary>A level's targets: its template's own up to the last template; past it, the last one's coin streak and its target
    /// raised by the last ten's mean step for every level beyond it, for one round of templates, within the cap of the level
    /// file's own values.</summary>
    public static Targets For(int levelId, IReadOnlyList<Targets> templates)
    {
        int count = templates.Count;
        if (count == 0) return new Targets(0, 1);
        if (levelId <= count) return templates[Math.Max(levelId, 1) - 1];
        var last = templates[count - 1];
        int cycle = Math.Max(1, Cycle(count));
        var first = templates[count - 1 - Math.Min(cycle, count - 1)];
        int lastTiles = Capped(last.NumberOfTile), lastStreak = Capped(last.CoinStreakPoint);
        int tileStep = Math.Max(1, (lastTiles - Capped(first.NumberOfTile)) / cycle);
        long levelsBeyond = Math.Min((long)levelId - count, cycle);
        return new Targets(Capped(lastTiles + levelsBeyond * tileStep), lastStreak);
    }

    static int Capped(long value) => (int)Math.Clamp(value, 1, MAX_TARGET);

    /// <summary>How many templates take turns: the last ten, or every one after the tutorial when there are fewer.</summary>
    static int Cycle(int templateCount) => Math.Min(CYCLE, templateCount - LevelEditor.TUTORIAL_LEVEL);
}
