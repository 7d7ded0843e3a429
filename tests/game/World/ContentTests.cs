/*
 * Feeds missing, broken and odd content files to the world's template registration, then checks
 * the error log and the templates that result. A test writes its files into a temporary folder,
 * points Resources.ContentRoot at it and registers; the order matters, because registration reads
 * the files and logs its complaints at that moment. Objects are then instantiated from the
 * templates to see what was really built. The content root and the templates are static state, so
 * a test sets its own root before it registers.
 */
using System.Numerics;
using Gearfall.Game.Tests.Session;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

/// <summary>World content that is missing or damaged: a clear log line, and every level still has a map to play on.</summary>
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets an empty folder and an
    /// empty error list of its own.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("gearfall-world-").FullName;
    readonly List<string> _errors = new();
    readonly IDisposable _listening;

    public ContentTests()
    {
        // Listening starts before any test body runs, so errors logged during registration are
        // caught. Lines of other levels are ignored.
        _listening = Log.Listen((level, line) => { if (level == LogLevel.Error) _errors.Add(line); });
    }

    public void Dispose()
    {
        _listening.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Three ways to have no usable map file: none at all, JSON cut off in the middle, and valid
    /// JSON with a list where an object belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"maps\": [ { \"name\": \"Map1\", ")]
    [InlineData("[1, 2, 3]")]
    public void Without_a_readable_map_file_every_map_is_the_plain_funnel_and_still_grinds_tiles(string? mapFile)
    {
        if (mapFile != null) Write("maps.json", mapFile);
        var bench = new WorldBench();
        // The root is changed after the bench is built and registration is run again, so the
        // templates used from here on come from the temporary folder.
        Resources.ContentRoot = _root;
        WorldSetup.Register();

        // The coin and effect files are missing in all three cases, so their errors are expected
        // whatever the map file holds.
        Assert.Contains(_errors, e => e.Contains(MapTemplates.MAP_FILE));
        Assert.Contains(_errors, e => e.Contains(CoinTemplates.COIN_FILE));
        Assert.Contains(_errors, e => e.Contains(EffectTemplates.EFFECT_FILE));
        foreach (var kind in Enum.GetNames<EMap>())
        {
            var map = SceneObject.Instantiate(Resources.LoadTemplate(ResourcePaths.MAP_ROOT + kind)!);
            Assert.Single(map.GetComponentsInChildren<Gear>());
            SceneObject.Destroy(map);
        }
        // The three kinds of content fall back differently: a topping has no template, a coin
        // still gets one, and the effect list is empty.
        Assert.Null(Resources.LoadTemplate(ResourcePaths.TOPPING_ROOT + "Rhombus"));
        Assert.NotNull(Resources.LoadTemplate(CoinTemplates.COIN_ROOT + 5));
        Assert.Empty(EffectTemplates.Effects);

        bench.Map("Map3");
        foreach (float x in new[] { -6f, 0f, 6f }) bench.LooseTile(new Vector3(x, 4, 0));
        bench.Seconds(10f);
        // One broken tile for each of the three dropped at x -6, 0 and 6 shows that the fallback
        // map leads tiles from both sides and the middle to its gear.
        Assert.Equal(3, bench.Screen.curNumberOfBrokenTile);
    }

    [Fact]
    public void Entries_that_cannot_be_built_are_logged_and_left_out_and_the_rest_of_the_map_stands()
    {
        // The second wall starts and ends at (2, 2) and so has no length, the peg has radius 0 and
        // one gear has radius -1. One wall and one gear remain; the frame has no walls that could
        // add to the count.
        Write("maps.json", """
            { "frame": { "walls": [] },
              "maps": [ { "name": "Map1", "wall": "teal",
                "walls": [ { "x1": -7, "y1": -3, "x2": -1, "y2": -6, "thickness": 1 }, { "x1": 2, "y1": 2, "x2": 2, "y2": 2 } ],
                "pegs": [ { "x": 0, "y": 0, "radius": 0 } ],
                "gears": [ { "x": 0, "y": -10, "radius": 1.2 }, { "x": 4, "y": -10, "radius": -1 } ] } ],
              "toppings": [] }
            """);
        new Runtime(headless: true);
        Resources.ContentRoot = _root;
        MapTemplates.Register();

        var map = SceneObject.Instantiate(Resources.LoadTemplate(ResourcePaths.MAP_ROOT + "Map1")!);
        Assert.Single(map.Transform.Children, c => c.Owner.Name == "Wall");
        Assert.DoesNotContain(map.Transform.Children, c => c.Owner.Name == "Peg");
        Assert.Single(map.GetComponentsInChildren<Gear>());
        Assert.Contains(_errors, e => e.Contains("Map Map1") && e.Contains("wall") && e.Contains("left out"));
        Assert.Contains(_errors, e => e.Contains("Map Map1") && e.Contains("peg"));
        Assert.Contains(_errors, e => e.Contains("Map Map1") && e.Contains("gear at (4, -10)"));
        Assert.Contains(_errors, e => e.Contains("\"teal\""));
        // Maps and toppings absent from the file are reported too, not just bad entries within it.
        Assert.Contains(_errors, e => e.Contains("has no Map2"));
        Assert.Contains(_errors, e => e.Contains("topping Cube"));
    }

    [Fact]
    public void Empty_entries_are_logged_and_left_out_and_an_empty_value_makes_the_file_unreadable()
    {
        // Null list entries are skipped one by one and numbered from 1 in the log, so the null
        // before the good gear is entry 1.
        Write("maps.json", """
            { "frame": { "walls": [ null ] },
              "maps": [ null, { "name": "Map1", "walls": [ null ], "pegs": [ null ], "gears": [ null, { "x": 0, "y": -10 } ] } ],
              "toppings": [ null ] }
            """);
        // Here the null colour inside an entry costs the whole file, unlike a null entry. Coin 1
        // must still have a template afterwards.
        Write("coins.json", """[ null, { "value": 1, "color": null } ]""");
        Write("effects.json", """[ null, { "name": "TapFx" } ]""");
        new Runtime(headless: true);
        Resources.ContentRoot = _root;
        WorldSetup.Register();

        var map = SceneObject.Instantiate(Resources.LoadTemplate(ResourcePaths.MAP_ROOT + "Map1")!);
        Assert.Single(map.GetComponentsInChildren<Gear>());
        Assert.Contains(_errors, e => e.Contains("Map Map1 gears: entry 1 is empty"));
        Assert.Contains(_errors, e => e.Contains(MapTemplates.MAP_FILE + " maps: entry 1 is empty"));
        Assert.Contains(_errors, e => e.Contains(CoinTemplates.COIN_FILE) && e.Contains("unreadable"));
        Assert.NotNull(Resources.LoadTemplate(CoinTemplates.COIN_ROOT + 1));
        Assert.Equal("TapFx", Assert.Single(EffectTemplates.Effects).name);
    }

    /// <summary>
    /// The messages are fragments matched with Contains. Some name the replacement as well as the
    /// bad value, such as 10000 teeth becoming 48 or coin size 0 becoming 0.5.
    /// </summary>
    public static TheoryData<string, string, string> Odd_values => new()
    {
        // file, its content, a part of the log line
        { "maps.json", Map("\"gears\": [ { \"x\": 0, \"y\": -10, \"teeth\": 10000 } ]"), "has 10000 teeth, more than the limit of 48; it gets 48" },
        { "maps.json", Map("\"pegs\": [" + string.Join(",", Enumerable.Repeat("{ \"x\": 1, \"y\": 1 }", 101)) + "]"), "101 entries, more than the limit of 100" },
        { "maps.json", Map("\"walls\": [ { \"x1\": -1e9, \"y1\": 0, \"x2\": 1e9, \"y2\": 0, \"thickness\": 0.001 } ]"), "needs a length, a thickness of 0.1 or more" },
        { "coins.json", "[ { \"value\": 1, \"size\": 0 } ]", "Coin 1: size 0 is outside 0.05 to 5; using 0.5" },
        { "coins.json", "[ { \"value\": 2, \"size\": -3 } ]", "Coin 2: size -3 is outside" },
        { "effects.json", "[ { \"name\": \"TapFx\", \"startSize\": 0 } ]", "Effect TapFx: startSize 0 is outside" },
        { "effects.json", "[ { \"name\": \"TapFx\", \"burst\": 1000000 } ]", "Effect TapFx: burst 1000000 is outside 0 to 500" },
    };

    /// <summary>
    /// With the $$ prefix single braces are plain JSON and double braces insert the entries. A row
    /// with its own gears repeats that key after the default gear, and the expected teeth message
    /// depends on the later list being read.
    /// </summary>
    static string Map(string entries) => $$"""{ "frame": { "walls": [] }, "maps": [ { "name": "Map1", "gears": [ { "x": 0, "y": -10 } ], {{entries}} } ], "toppings": [] }""";

    [Theory]
    [MemberData(nameof(Odd_values))]
    public void Odd_counts_and_sizes_are_logged_and_built_with_a_sound_value(string file, string content, string message)
    {
        Write(file, content);
        new Runtime(headless: true);
        Resources.ContentRoot = _root;
        WorldSetup.Register();

        Assert.Contains(_errors, e => e.Contains(message));
        var map = SceneObject.Instantiate(Resources.LoadTemplate(ResourcePaths.MAP_ROOT + "Map1")!);
        // The upper bound shows that an oversized list, such as the 101 pegs, does not end up as
        // an unbounded number of colliders. Rows for coins or effects write no map file, so for
        // them Map1 is the fallback map.
        Assert.InRange(map.GetComponentsInChildren<Collider>().Count(), 1, 200);
        var coin = SceneObject.Instantiate(Resources.LoadTemplate(CoinTemplates.COIN_ROOT + 1)!);
        Assert.True(coin.GetComponent<SphereCollider>()!.Radius > 0);
    }

    [Fact]
    public void The_shipped_files_load_without_a_complaint()
    {
        new Runtime(headless: true);
        Resources.ContentRoot = TestContent.Root;
        WorldSetup.Register();

        Assert.Empty(_errors);
        var names = EffectTemplates.Effects.Select(e => e.name).ToHashSet();
        Assert.Superset(names, new HashSet<string> { EffectManager.TAP_FX, EffectManager.BUILD_TOWER_SUCCESS_FX, EffectManager.UPGRADE_SUCCESS_FX,
            EffectManager.LASER_FX, EffectManager.FLAME_FX, EffectManager.EXPLODE_BALL_FX });
        // None stands for having no topping, so no template is looked up for it.
        foreach (var kind in Enum.GetNames<MapTopping>().Where(k => k != "None"))
            Assert.NotNull(Resources.LoadTemplate(ResourcePaths.TOPPING_ROOT + kind));
    }

    /// <summary>
    /// Coin and effect files go into the maps folder too. Call this before registration, which
    /// would otherwise find no file.
    /// </summary>
    void Write(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(_root, "maps"));
        File.WriteAllText(Path.Combine(_root, "maps", name), text);
    }
}
