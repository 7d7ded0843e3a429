/*
 * Runs the level loader on the repository's own level file, then on damaged or odd files written
 * to a temporary folder. Both classes point the static Resources.ContentRoot at a folder before
 * they call LevelTemplates.Register, because that call reads from whatever root is set at the
 * time. The registered templates are instantiated before the values of a level are checked. The
 * second class also gathers error log lines, since bad input has to show up there and not as an
 * exception.
 */
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Session;

/// <summary>The shipped levels, read through the same loader the game uses.</summary>
public class LevelContentTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the headless runtime exists by the
    /// time the levels are registered and instantiated.
    /// </summary>
    readonly Runtime _runtime = new(headless: true);
    readonly List<Level> _levels = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the levels are loaded afresh and no test sees
    /// Level objects changed by another.
    /// </summary>
    public LevelContentTests()
    {
        Resources.ContentRoot = TestContent.Root;
        var asset = LevelTemplates.Register();
        foreach (var template in asset.levels) _levels.Add(SceneObject.Instantiate(template).GetComponent<Level>()!);
    }

    [Fact]
    public void ThereAreThirtyLevelsNumberedInOrder()
    {
        // More than thirty levels pass as well. The expected numbers take their length from the
        // list, so a gap, a repeat or a swapped pair fails whatever the count.
        Assert.True(_levels.Count >= 30);
        Assert.Equal(Enumerable.Range(1, _levels.Count), _levels.Select(l => l.level));
    }

    [Fact]
    public void EveryMapAndEveryToppingIsUsed()
    {
        // Comparing sets works both ways: an enum value that no level uses fails. That includes
        // MapTopping.None, so at least one level must have no topping.
        Assert.Equal(Enum.GetValues<EMap>().ToHashSet(), _levels.Select(l => l.map).ToHashSet());
        Assert.Equal(Enum.GetValues<MapTopping>().ToHashSet(), _levels.Select(l => l.mapTopping).ToHashSet());
    }

    [Fact]
    public void TargetsRiseFromLevelToLevel()
    {
        for (int i = 1; i < _levels.Count; i++)
        {
            // Tile targets must rise strictly, while the coin streak may stay level. The list
            // counts from 0, so _levels[i] is level i + 1 in the messages.
            Assert.True(_levels[i].numberOfTile > _levels[i - 1].numberOfTile, $"level {i + 1} needs fewer tiles than level {i}");
            Assert.True(_levels[i].coinStreakPoint >= _levels[i - 1].coinStreakPoint, $"level {i + 1} has a shorter coin streak than level {i}");
        }
    }

    [Fact]
    public void EveryLevelHasSlotsNamingWeaponsAndPicturesToDrop()
    {
        foreach (var level in _levels)
        {
            Assert.NotEmpty(level.towers);
            // An unknown weapon name in the file loads as Weapon.None, so a misspelt name in a
            // shipped level shows up here.
            Assert.DoesNotContain(level.towers, t => t.weapon == Weapon.None);
            Assert.True((int)level.defaultTowerStartGame <= level.maxTower, $"level {level.level} starts with more towers than slots");
            Assert.NotEmpty(level.shapeSprites);
        }
    }
}

/// <summary>A level file that cannot be read must leave the game without levels, not crash it.</summary>
public class DamagedLevelFileTests : IDisposable
{
    readonly Runtime _runtime = new(headless: true);
    /// <summary>
    /// Each test case gets its own folder, so a file written for one case is never read by the
    /// next.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("gearfall-levels").FullName;
    readonly List<string> _errors = new();
    readonly IDisposable _log;

    public DamagedLevelFileTests()
    {
        // File.WriteAllText creates no folders, so this one must exist before WriteLevelFile is
        // called.
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        Resources.ContentRoot = _root;
        // Only messages of level Error are kept, so a problem logged as a mere warning would not
        // satisfy the assertions on _errors.
        _log = Log.Listen((level, message) => { if (level == LogLevel.Error) _errors.Add(message); });
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    void WriteLevelFile(string text) => File.WriteAllText(Path.Combine(_root, LevelTemplates.LEVEL_FILE), text);

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"levels\": [ { \"level\": 1, ")]
    [InlineData("null")]
    [InlineData("{ \"levels\": null }")]
    [InlineData("{ \"levels\": [ { \"level\": 1, \"pictures\": null } ] }")]
    [InlineData("{ \"levels\": [ { \"level\": 1, \"map\": null } ] }")]
    public void AMissingOrBrokenFileGivesNoLevelsAndSaysSo(string? text)
    {
        // Null stands for the missing file: nothing is written. In the last two cases a single
        // null inside one level is enough to reject the whole file, unlike an unknown name, which
        // only falls back.
        if (text != null) WriteLevelFile(text);
        var asset = LevelTemplates.Register();
        Assert.Empty(asset.levels);
        Assert.Contains(_errors, e => e.Contains(LevelTemplates.LEVEL_FILE));
    }

    [Fact]
    public void UnknownNamesAndMissingPicturesFallBackAndAreLogged()
    {
        // Each value here is well-formed JSON but unusable, so the level still loads. The slot is
        // kept with Weapon.None, the lost picture is replaced by a built-in block, and the streak
        // of 0 becomes the least value, 1.
        WriteLevelFile("""
            { "levels": [ { "level": 1, "map": "Map9", "topping": "Sphere", "numberOfTile": 5, "coinStreakPoint": 0,
                            "slots": [ { "weapon": "Catapult", "x": 1, "y": 2 } ], "pictures": ["Nothing/Here"] } ] }
            """);
        var level = SceneObject.Instantiate(LevelTemplates.Register().GetLevel(1)).GetComponent<Level>()!;

        Assert.Equal(EMap.Map1, level.map);
        Assert.Equal(MapTopping.None, level.mapTopping);
        Assert.Equal(Weapon.None, Assert.Single(level.towers).weapon);
        Assert.Equal("Built-in block", Assert.Single(level.shapeSprites).Name);
        Assert.Equal(1, level.coinStreakPoint);
        Assert.Contains(_errors, e => e.Contains("Map9"));
        Assert.Contains(_errors, e => e.Contains("Catapult"));
        // The logged path carries the Image/Item/ prefix that the level file leaves out.
        Assert.Contains(_errors, e => e.Contains("Image/Item/Nothing/Here"));
    }

    [Fact]
    public void AnEmptyEntryIsLoggedAndTheLevelsAfterItKeepTheirNumbers()
    {
        // The null entry still takes up a place, so the count is 2 and GetLevel(2) finds the
        // second entry. A null slot is dropped altogether, whereas a slot with an unknown weapon
        // stays. The log counts entries from 1.
        WriteLevelFile("""{ "levels": [ null, { "level": 2, "slots": [ null ], "pictures": [ null ] } ] }""");
        var asset = LevelTemplates.Register();

        Assert.Equal(2, asset.levels.Count);
        var second = SceneObject.Instantiate(asset.GetLevel(2)).GetComponent<Level>()!;
        Assert.Equal(2, second.level);
        Assert.Empty(second.towers);
        Assert.Contains(_errors, e => e.Contains("entry 1 is empty"));
    }

    const string SLOT = "\"slots\": [ { \"weapon\": \"Saw\", \"x\": 1, \"y\": 2 } ]";

    /// <summary>
    /// The replacement differs by field. A target of 0 or below is logged but kept, and one above
    /// 100000 is cut to 100000. A streak out of range becomes 1 at either end, so 900000000 gives 1
    /// and not 100000. A slot coordinate out of range becomes 0, not the nearest bound, and the
    /// other coordinate keeps its value.
    /// </summary>
    public static TheoryData<string, int, int, float, float, string> OddValues => new()
    {
        // the level's values, then the target, streak and slot position it is played with, and a part of the log line
        { "\"numberOfTile\": 0, \"coinStreakPoint\": 1, " + SLOT, 0, 1, 1, 2, "numberOfTile 0 is 0 or below; the level is won as soon as it is played" },
        { "\"numberOfTile\": -5, \"coinStreakPoint\": 1, " + SLOT, -5, 1, 1, 2, "numberOfTile -5 is 0 or below" },
        { "\"numberOfTile\": 2000000000, \"coinStreakPoint\": 1, " + SLOT, 100_000, 1, 1, 2, "is outside 1 to 100000; using 100000" },
        { "\"numberOfTile\": 5, \"coinStreakPoint\": -3, " + SLOT, 5, 1, 1, 2, "coinStreakPoint -3 is outside 1 to 100000; using 1" },
        { "\"numberOfTile\": 5, \"coinStreakPoint\": 900000000, " + SLOT, 5, 1, 1, 2, "coinStreakPoint 900000000 is outside" },
        { "\"numberOfTile\": 5, \"coinStreakPoint\": 1, \"slots\": [ { \"weapon\": \"Saw\", \"x\": 400, \"y\": 2 } ]", 5, 1, 0, 2, "slot 1: x 400 is outside -8 to 8; using 0" },
        { "\"numberOfTile\": 5, \"coinStreakPoint\": 1, \"slots\": [ { \"weapon\": \"Saw\", \"x\": 1, \"y\": -90 } ]", 5, 1, 1, 0, "slot 1: y -90 is outside -15 to 17; using 0" },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void OddLevelValuesAreLoggedAndPlayedWithASoundValue(string fields, int target, int streak, float slotX, float slotY, string message)
    {
        // With two dollar signs, single braces are plain JSON text and only {{fields}} is filled
        // in.
        WriteLevelFile($$"""{ "levels": [ { "level": 1, "pictures": [], {{fields}} } ] }""");

        var level = SceneObject.Instantiate(LevelTemplates.Register().GetLevel(1)).GetComponent<Level>()!;

        Assert.Equal(target, level.numberOfTile);
        Assert.Equal(streak, level.coinStreakPoint);
        var slot = Assert.Single(level.towers).Transform.LocalPosition;
        Assert.Equal((slotX, slotY), (slot.X, slot.Y));
        Assert.Contains(_errors, e => e.StartsWith("Level 1") && e.Contains(message));
    }
}
