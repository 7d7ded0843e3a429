using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Registers "Prefabs/Maps/Map1".."Map7" and "Prefabs/Maps/Topping/" + name from the map file. A map the file
/// lacks, or the whole file when it is missing or damaged, falls back to the plain funnel so every level stays playable.</summary>
public static class MapTemplates
{
    public const string MAP_FILE = "maps/maps.json";

    public static void Register()
    {
        var file = ContentFile.Read<MapFile>(MAP_FILE, "every map is the plain funnel and no topping is shown");
        var frame = file == null ? PlainMap.Frame() : Checked(file.Frame, "frame");
        var maps = file == null ? new List<MapContent>() : ContentFile.Present(file.Maps, $"Map file {MAP_FILE} maps");
        var toppings = file == null ? new List<MapContent>() : ContentFile.Present(file.Toppings, $"Map file {MAP_FILE} toppings");
        foreach (var kind in Enum.GetValues<EMap>())
        {
            string name = kind.ToString();
            var content = maps.Find(m => m.Name == name);
            if (content == null)
            {
                if (file != null) Log.Error($"Map file {MAP_FILE} has no {name}; it is the plain funnel");
                content = PlainMap.Layout(name);
            }
            var map = Checked(content, name);
            if (map.Gears.Count == 0) Log.Error($"Map {name} has no gear: its broken tiles can never be counted");
            var looks = MapLooks.Of(map);
            int mapId = (int)kind;
            Resources.Register(ResourcePaths.MAP_ROOT + name, () =>
            {
                var root = MapBuilder.Build(name, looks, frame, map);
                root.AddComponent<Map>().mapId = mapId;
                return root;
            });
        }
        foreach (var kind in Enum.GetValues<MapTopping>())
        {
            if (kind == MapTopping.None) continue;
            string name = kind.ToString();
            var content = toppings.Find(t => t.Name == name);
            if (content == null)
            {
                if (file != null) Log.Error($"Map file {MAP_FILE} has no topping {name}; levels asking for it show none");
                Resources.Unregister(ResourcePaths.TOPPING_ROOT + name);
                continue;
            }
            var topping = Checked(content, "topping " + name);
            var looks = MapLooks.Of(topping);
            Resources.Register(ResourcePaths.TOPPING_ROOT + name, () => MapBuilder.Build(name, looks, topping));
        }
    }

    /// <summary>Most walls, pegs or gears of one map (the shipped ones have a dozen at most).</summary>
    public const int MAX_ENTRIES = 100;
    /// <summary>Most teeth of a gear (the shipped ones have 8 to 10).</summary>
    public const int MAX_TEETH = 48;
    /// <summary>Coordinates, sizes and thicknesses lie within this many units of the field's centre.</summary>
    const float MAX_EXTENT = 100f;
    /// <summary>The thinnest wall: walls are drawn as a row of cubes as thick as the wall.</summary>
    const float MIN_THICKNESS = 0.1f;

    static bool Inside(params float[] values) => values.All(v => float.IsFinite(v) && MathF.Abs(v) <= MAX_EXTENT);

    /// <summary>The layout without the entries that cannot be built, each one logged.</summary>
    static MapContent Checked(MapContent layout, string where)
    {
        var walls = ContentFile.AtMost(ContentFile.Present(layout.Walls, $"Map {where} walls"), MAX_ENTRIES, $"Map {where} walls").FindAll(w =>
        {
            bool ok = w.Thickness >= MIN_THICKNESS && Inside(w.X1, w.Y1, w.X2, w.Y2, w.Thickness) && MathF.Abs(w.X2 - w.X1) + MathF.Abs(w.Y2 - w.Y1) > 0.01f;
            if (!ok) Log.Error($"Map {where}: wall ({w.X1}, {w.Y1})-({w.X2}, {w.Y2}) needs a length, a thickness of {MIN_THICKNESS} or more and ends within {MAX_EXTENT} of the centre; left out");
            return ok;
        });
        var pegs = ContentFile.AtMost(ContentFile.Present(layout.Pegs, $"Map {where} pegs"), MAX_ENTRIES, $"Map {where} pegs").FindAll(p =>
        {
            bool ok = p.Radius > 0 && Inside(p.X, p.Y, p.Radius);
            if (!ok) Log.Error($"Map {where}: peg at ({p.X}, {p.Y}) needs a radius above 0 and a place within {MAX_EXTENT} of the centre; left out");
            return ok;
        });
        var gears = ContentFile.AtMost(ContentFile.Present(layout.Gears, $"Map {where} gears"), MAX_ENTRIES, $"Map {where} gears").FindAll(g =>
        {
            bool ok = g.Radius > 0 && g.Teeth >= 0 && Inside(g.X, g.Y, g.Radius);
            if (!ok) Log.Error($"Map {where}: gear at ({g.X}, {g.Y}) needs a radius above 0, no negative teeth and a place within {MAX_EXTENT} of the centre; left out");
            return ok;
        });
        foreach (var g in gears)
        {
            if (g.Teeth <= MAX_TEETH) continue;
            Log.Error($"Map {where}: gear at ({g.X}, {g.Y}) has {g.Teeth} teeth, more than the limit of {MAX_TEETH}; it gets {MAX_TEETH}");
            g.Teeth = MAX_TEETH;
        }
        return new MapContent
        {
            Name = layout.Name, Wall = layout.Wall, Accent = layout.Accent,
            GearRim = layout.GearRim, GearTeeth = layout.GearTeeth, GearHub = layout.GearHub,
            Walls = walls, Pegs = pegs, Gears = gears,
        };
    }
}
