/*
 * Checks the maps as places to play on: loose tiles reach a gear, whole pictures rest above the
 * gears, the drawing shows the gears turning, and tower slots are clear of the map. PutUp places a
 * map and, if asked, a topping in a WorldBench; the tests then drop tiles or shapes and run time,
 * or query the physics directly. The screen's count of broken tiles is the measure of what the
 * gears have ground.
 */
using System.Numerics;
using System.Text.Json;
using Gearfall.Game.Tests.Session;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

public sealed class MapTests
{
    /// <summary>
    /// All seven maps bare, then six pairings of a map with a topping.
    /// </summary>
    public static TheoryData<string, string> Layouts => new()
    {
        { "Map1", "None" }, { "Map2", "None" }, { "Map3", "None" }, { "Map4", "None" },
        { "Map5", "None" }, { "Map6", "None" }, { "Map7", "None" },
        { "Map5", "Rhombus" }, { "Map2", "Cube" }, { "Map5", "Cylinder" }, { "Map1", "Rhombus" }, { "Map4", "Cube" }, { "Map7", "Cylinder" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_tile_knocked_loose_anywhere_in_the_field_ends_at_a_gear(string map, string topping)
    {
        var bench = new WorldBench();
        PutUp(bench, map, topping);
        int dropped = 0;
        // Four rows of about 20 tiles, 0.8 apart. The count is kept in the loop because repeated
        // float steps may or may not reach the last point at 7.6.
        foreach (float y in new[] { 1f, 5f, 9f, 11.5f })
            for (float x = -7.6f; x <= 7.6f; x += 0.8f, dropped++) bench.LooseTile(new Vector3(x, y, 0));

        // Stops as soon as all tiles are ground, and gives up after 1800 frames. The positions of
        // those left go into the failure message.
        for (int i = 0; i < 30 * 60 && bench.Screen.curNumberOfBrokenTile < dropped; i++) bench.Frames(1);
        var stuck = bench.LiveTiles.Select(t => t.Transform.Position).ToList();
        Assert.True(dropped == bench.Screen.curNumberOfBrokenTile, $"{stuck.Count} tiles never reached a gear: {string.Join(" ", stuck)}");
    }

    public static TheoryData<string, string> MapsAndPictures()
    {
        var data = new TheoryData<string, string>();
        foreach (var map in Enum.GetNames<EMap>())
            foreach (var picture in new[] { "Alphabet/T", "Alphabet/I", "Alphabet/V", "Wobbin" }) data.Add(map, picture);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapsAndPictures))]
    public void A_whole_picture_comes_to_rest_above_the_gears_so_the_player_must_knock_tiles_loose(string map, string picture)
    {
        var bench = new WorldBench();
        var mapObject = PutUp(bench, map, "None");
        // Dropped from high up and slightly off centre, so the picture has to fall and settle on
        // the slopes by itself.
        var shape = bench.Shape(Resources.LoadPicture("Image/Item/" + picture)!, new Vector3(0.2f, 18f, 0));

        bench.Seconds(8f);
        Assert.Equal(0, bench.Screen.curNumberOfBrokenTile);
        // The gears' top is taken as 1.8 above the highest gear's centre, and even the picture's
        // lowest tile must stay above that.
        float gearTop = mapObject.GetComponentsInChildren<Gear>().Max(g => g.Transform.Position.Y + 1.8f);
        float lowest = shape.tiles.Min(t => t.Transform.Position.Y);
        Assert.True(lowest > gearTop, $"the picture sank to {lowest}, level with the gears");
        Assert.True(shape.tiles.Max(t => t.Transform.Position.Y) < 15f, "the picture stands out of the top of the screen");
    }

    [Theory]
    [InlineData("Map1", 1)]
    [InlineData("Map4", 2)]
    [InlineData("Map7", 3)]
    public void A_map_is_drawn_as_cubes_with_its_gears_turning(string map, int gears)
    {
        var bench = new WorldBench();
        var mapObject = PutUp(bench, map, "None");
        bench.Frames(1);
        // A cube is identified by position and rotation. Still cubes give the same pair in both
        // sets, so those in the second set but not the first have moved.
        var before = bench.Runtime.DrawList.Cubes.Select(c => (c.Position, c.RotationZ)).ToHashSet();
        bench.Frames(10);
        var after = bench.Runtime.DrawList.Cubes.Select(c => (c.Position, c.RotationZ)).ToHashSet();

        Assert.Equal(gears, mapObject.GetComponentsInChildren<Gear>().Count);
        Assert.True(after.Count > 60, $"only {after.Count} cubes are drawn");
        int moved = after.Count(c => !before.Contains(c));
        Assert.True(moved >= 20 * gears, $"only {moved} drawn cubes turned");
        // The map's id must equal the numeric value of its EMap member, so reordering that enum
        // affects this check.
        Assert.Equal((int)Enum.Parse<EMap>(map), mapObject.GetComponent<Map>()!.mapId);
    }

    [Fact]
    public void No_level_puts_a_tower_slot_inside_its_map()
    {
        var bench = new WorldBench();
        // The level file may contain comments, which the JSON reader rejects unless told to skip
        // them, and its property names may differ in case.
        var file = JsonSerializer.Deserialize<LevelFile>(File.ReadAllText(Path.Combine(TestContent.Root, LevelTemplates.LEVEL_FILE)),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip })!;
        var hits = new List<Collider>();
        var blocked = new List<string>();
        foreach (var level in file.Levels)
        {
            var map = PutUp(bench, level.Map, level.Topping);
            bench.Frames(1);
            foreach (var slot in level.Slots)
            {
                // The list is shared by all slots, so it is emptied before each query to keep one
                // slot's hits from counting against the next.
                hits.Clear();
                Physics.OverlapSphere(new Vector3(slot.X, slot.Y, 0), 0.8f, hits, 1 << FieldLayers.DEFAULT);
                // Blocked slots are collected rather than asserted at once, so a failure lists
                // them all.
                if (hits.Count > 0) blocked.Add($"level {level.Level} slot ({slot.X}, {slot.Y}) on {level.Map}");
            }
            // The old map is destroyed and a frame run before the next is put up, so a slot is
            // tested against its own level's map.
            SceneObject.Destroy(map);
            bench.Frames(1);
        }
        Assert.Empty(blocked);
    }

    static SceneObject PutUp(WorldBench bench, string map, string topping)
    {
        var mapObject = bench.Map(map);
        if (topping != "None")
        {
            var top = SceneObject.Instantiate(Resources.LoadTemplate(ResourcePaths.TOPPING_ROOT + topping)!);
            // As a child of the map, the topping is destroyed with it; keepWorld leaves it at the
            // place where it was instantiated.
            top.Transform.SetParent(mapObject.Transform, keepWorld: true);
        }
        return mapObject;
    }
}
