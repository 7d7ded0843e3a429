/*
 * Turns the level file into templates that build a level's scene objects on demand. Register walks
 * the entries in order, loads each level's pictures at once and stores a closure over the entry,
 * its pictures and the file; Build runs later, when the template is invoked, and makes the root,
 * launch points and towers. The same template goes into Resources and into the returned asset,
 * next to that level's targets. Bad values are logged and replaced or left out, so one faulty
 * entry does not stop the others.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Reads the level file and registers one template per level ("Prefabs/Levels/" + number) and the data asset listing them.</summary>
public static class LevelTemplates
{
    public const string LEVEL_FILE = "levels/levels.json";
    const string PICTURE_ROOT = "Image/Item/";

    /// <summary>Registers the level templates of the level file; a missing or damaged file gives an asset without levels.</summary>
    public static GameDataScripableObject Register()
    {
        // The lists levels and targets grow together, one item per entry, so index i in both
        // belongs to level i + 1.
        var asset = new GameDataScripableObject();
        var file = ContentFile.Read<LevelFile>(LEVEL_FILE, "there are no levels to play");
        if (file == null) return asset;
        for (int i = 0; i < file.Levels.Count; i++)
        {
            // The place in the file decides the number, not the Level field: the third entry is
            // level 3 even if it says 7.
            int number = i + 1;
            // An empty entry still holds its place, so the levels after it keep their numbers.
            var content = file.Levels[i] ?? EmptyEntry(number);
            if (content.Level != number)
                Log.Error($"Level file: entry {number} says level {content.Level}; it is played as level {number}");
            // Overwritten because Build names the root and words its log messages from this field.
            content.Level = number;
            var pictures = LoadPictures(content);
            // content and pictures are declared inside the loop, so each closure keeps its own
            // level's values; file is shared by all of them for the launch points.
            Template template = () => Build(content, pictures, file);
            Resources.Register("Prefabs/Levels/" + number, template);
            asset.levels.Add(template);
            // A coin streak of 0 or below counts as 1 here, the same lower bound Build gives
            // coinStreakPoint.
            asset.targets.Add(new EndlessLevels.Targets(content.NumberOfTile, Math.Max(1, content.CoinStreakPoint)));
        }
        foreach (var path in ContentFile.Present(file.Coins, $"Level file {LEVEL_FILE} coins"))
        {
            // A path without a template is skipped and leaves no gap: three paths with the second
            // one missing give two coins.
            var coin = Resources.LoadTemplate(path);
            if (coin != null) asset.coins.Add(coin);
            else Log.Error($"Level file: no coin template at {path}");
        }
        return asset;
    }

    /// <summary>
    /// Level is filled in already, so the number check in Register does not log a second error for
    /// the same entry.
    /// </summary>
    static LevelContent EmptyEntry(int number)
    {
        Log.Error($"Level file: entry {number} is empty; level {number} has no slots and no pictures");
        return new LevelContent { Level = number };
    }

    /// <summary>
    /// Makes a fresh object tree per call. Enum texts are parsed here and not in Register, so an
    /// unknown name is logged each time the level is built.
    /// </summary>
    static SceneObject Build(LevelContent content, List<Picture> pictures, LevelFile file)
    {
        var root = new SceneObject("Level" + content.Level);
        var level = root.AddComponent<Level>();
        level.level = content.Level;
        level.map = Parse(content.Map, EMap.Map1, content.Level, "map");
        level.mapTopping = Parse(content.Topping, MapTopping.None, content.Level, "topping");
        level.defaultTowerStartGame = Parse(content.DefaultTowerStartGame, DefaultTowerStartGame.DEFAULT, content.Level, "start towers");
        level.numberOfTile = Target(content);
        level.coinStreakPoint = (int)ContentFile.Within(content.CoinStreakPoint, 1, MAX_TARGET, 1, $"Level {content.Level}", "coinStreakPoint");
        // Copied, as the captured list is shared by every build of this level; a change to one
        // level's list must not reach the next.
        level.shapeSprites = new List<Picture>(pictures);

        var launch = new SceneObject("DefaultSpawnPosition", root.Transform);
        Point("Left", file.LaunchLeft, launch);
        Point("Center", file.LaunchCenter, launch);
        Point("Right", file.LaunchRight, launch);
        new SceneObject("Props", root.Transform);
        new SceneObject("Body", root.Transform);

        var towers = new SceneObject("Towers", root.Transform);
        var slots = ContentFile.Present(content.Slots, $"Level {content.Level} slots");
        for (int i = 0; i < slots.Count; i++)
        {
            // The index runs over the entries Present returned, and both the tower's name and the
            // log messages count from 1: the first slot is Tower1.
            var slot = slots[i];
            var tower = new SceneObject("Tower" + (i + 1), towers.Transform);
            tower.Transform.LocalPosition = new Vector3(
                ContentFile.Within(slot.X, -FIELD_HALF_WIDTH, FIELD_HALF_WIDTH, 0, $"Level {content.Level} slot {i + 1}", "x"),
                ContentFile.Within(slot.Y, FIELD_BOTTOM, FIELD_TOP, 0, $"Level {content.Level} slot {i + 1}", "y"), 0);
            tower.AddComponent<Tower>().weapon = Parse(slot.Weapon, Weapon.None, content.Level, "weapon");
        }
        return root;
    }

    /// <summary>
    /// Upper bound for both the tile target and the coin streak, tied to the endless levels so the
    /// limits cannot drift apart.
    /// </summary>
    const int MAX_TARGET = EndlessLevels.MAX_TARGET;
    // Slots stand inside the frame's walls.
    const float FIELD_HALF_WIDTH = 8f, FIELD_BOTTOM = -15f, FIELD_TOP = 17f;

    /// <summary>A target of 0 or below is kept (the level is won on its first playing frame) but logged, as it is
    /// surely a slip; a target past the limit gets the limit.</summary>
    static int Target(LevelContent content)
    {
        // Returns before the range check below, whose lower bound of 1 does not admit such a
        // value.
        if (content.NumberOfTile <= 0)
        {
            Log.Error($"Level {content.Level}: numberOfTile {content.NumberOfTile} is 0 or below; the level is won as soon as it is played");
            return content.NumberOfTile;
        }
        return (int)ContentFile.Within(content.NumberOfTile, 1, MAX_TARGET, MAX_TARGET, $"Level {content.Level}", "numberOfTile");
    }

    static void Point(string name, PointContent at, SceneObject parent) =>
        new SceneObject(name, parent.Transform).Transform.LocalPosition = new Vector3(at.X, at.Y, 0);

    /// <summary>
    /// Runs once per level at registration, so a missing picture is reported at start-up and not on
    /// each build. The order of the file is kept among the pictures that load.
    /// </summary>
    static List<Picture> LoadPictures(LevelContent content)
    {
        var pictures = new List<Picture>();
        foreach (var name in ContentFile.Present(content.Pictures, $"Level {content.Level} pictures"))
        {
            var picture = Resources.LoadPicture(PICTURE_ROOT + name);
            if (picture != null) pictures.Add(picture);
            else Log.Error($"Level {content.Level}: picture {PICTURE_ROOT + name} is missing or unreadable; it is left out");
        }
        // Only logged: the level is still registered with an empty list, which keeps the numbering
        // of the levels after it.
        if (pictures.Count == 0) Log.Error($"Level {content.Level} has no readable picture; no shapes will drop");
        return pictures;
    }

    static T Parse<T>(string text, T fallback, int level, string what) where T : struct, Enum
    {
        // TryParse also accepts numbers, so "99" would pass as an enum value with no name;
        // IsDefined turns it down. Case counts: "map1" is not Map1 and gets the fallback. A null
        // text fails the parse and ends there too.
        if (Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value)) return value;
        Log.Error($"Level {level}: unknown {what} \"{text}\"; using {fallback}");
        return fallback;
    }
}
