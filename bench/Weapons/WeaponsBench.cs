using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.Bench.Weapons;

/// <summary>What the weapons add to a frame: a full field (four columns of 32 x 32 shapes falling through the weapons'
/// reach, each replaced at the top once it has fallen past, their tiles too tough to break so the load stays steady)
/// played with and without weapons at full barrels, each kind alone (two of it) and
/// all six together. Figures: median and mean frame time, the difference to the same field without weapons, and the
/// bytes allocated per frame beyond it.</summary>
public static class WeaponsBench
{
    const float Dt = 1f / 60;
    const int Grid = 32;
    const int Settle = 90;
    const int WarmUp = 120;
    const int Repeats = 3;
    static readonly string[] Kinds = Enum.GetNames<Weapon>().Where(kind => kind != nameof(Weapon.None)).ToArray();
    const float DropHeight = 24f;
    const float GoneBelow = -24f;
    static readonly float[] ShapeX = [-21f, -7f, 7f, 21f];
    /// <summary>In the columns' paths, near their edges.</summary>
    static readonly Vector3[] Slots =
    [
        new(-16, 4, 0), new(-2, 4, 0), new(12, 4, 0), new(-12, -4, 0), new(2, -4, 0), new(16, -4, 0),
    ];

    /// <summary>Arguments: [--frames N] measured frames per case (600).</summary>
    public static int Run(string[] args)
    {
        int frames = 600;
        if (args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], CultureInfo.InvariantCulture, out int f) && f > 10) frames = f;
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: weapons [--frames N (> 10)]");
            return 2;
        }
        Log.ToConsole = false;
        Measure([], 60);
        Measure(Kinds, 60);

        var cases = new List<(string Name, string[] Kinds)> { ("no weapons", []) };
        foreach (var kind in Kinds) cases.Add(($"2 x {kind}", [kind, kind]));
        cases.Add(("all six", Kinds));

        Console.WriteLine($"weapons in a full field, {frames} frames a run after {Settle + WarmUp}, {Repeats} runs each side, alternated;");
        Console.WriteLine("ms a frame: the weapons' median and mean, extra = the median over runs of (mean with weapons - mean without); bytes a frame likewise");
        foreach (var (name, kinds) in cases.Skip(1))
        {
            var extra = new double[Repeats];
            var extraBytes = new double[Repeats];
            Figures armed = null!;
            for (int r = 0; r < Repeats; r++)
            {
                // Alternate the sides, so drift of the machine falls on both alike.
                var field = Measure([], frames);
                armed = Measure(kinds, frames);
                extra[r] = armed.Mean - field.Mean;
                extraBytes[r] = armed.Bytes - field.Bytes;
            }
            Array.Sort(extra);
            Array.Sort(extraBytes);
            Console.WriteLine($"  {name,-16} median {armed.Median:F3}  mean {armed.Mean:F3}  extra {extra[Repeats / 2]:F3}  " +
                              $"extra bytes/frame {extraBytes[Repeats / 2]:F0}  hits {armed.Hits}  built {armed.Built}");
        }
        return 0;
    }

    sealed record Figures(double Median, double Mean, double Bytes, int Hits, int Built);

    static Figures Measure(string[] kinds, int frames)
    {
        var scene = new FullField();
        scene.Tick(Settle);
        int built = 0;
        for (int i = 0; i < kinds.Length; i++) built += scene.Build(kinds[i], Slots[i % Slots.Length]) ? 1 : 0;
        scene.Tick(WarmUp);
        WeaponHits.Start();
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            scene.Refill();
            long t0 = Stopwatch.GetTimestamp();
            scene.Runtime.Tick(Dt);
            times[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        Array.Sort(times);
        return new Figures(times[frames / 2], times.Average(), bytes, WeaponHits.Counts.Values.Sum(), built);
    }

    /// <summary>Four columns of falling shapes, a level with every weapon kind in its catalogue, the effects.</summary>
    sealed class FullField
    {
        public readonly Runtime Runtime = new(headless: true);
        readonly GameManager _game;
        readonly Level _level;

        public FullField()
        {
            Runtime.Time.FixedDeltaTime = Dt;
            FieldLayers.Configure();
            FieldTemplates.Register();
            WorldSetup.Register();
            _game = new SceneObject("Game").AddComponent<GameManager>();
            _game.Enabled = false;
            _game.state = GameState.PLAYING;
            var levelObject = new SceneObject("Level");
            new SceneObject("Body", levelObject.Transform);
            new SceneObject("Props", levelObject.Transform);
            _level = levelObject.AddComponent<Level>();
            _level.propsParent = levelObject.Find("Props")!.Transform;
            _level.body = levelObject.Find("Body")!.Transform;
            _level.posLeft = _level.posCenter = _level.posRight = new Vector3(0, 20, 0);
            _level.maxTower = Slots.Length * 2;
            _game.currentLevelScript = _level;
            foreach (var kind in Kinds)
            {
                _level.weapons.Add(new WeaponInGame(kind) { quantity = Slots.Length });
                _level.remainWeapon.Add(kind);
                _level.props.Add(Level.WeaponTemplate(kind));
            }
            _game.RebuildWeaponStats();
            // Full barrels: every kind at its Target cap.
            foreach (var record in _game.propsProperties.properties) record.target = 1 + record.maxUpgrade.maxUpgradeTarget;
            WorldSetup.BuildEffects();
            var shapes = new SceneObject("ShapeManager").AddComponent<ShapeManager>();
            var spawner = new SceneObject("SpawnShape");
            var reader = spawner.AddComponent<PixelReader>();
            var spawnShape = spawner.AddComponent<SpawnShape>();
            spawnShape.pixelReader = reader;
            spawnShape.spawnPos = spawner.Transform;
            spawnShape.Enabled = false;
            new SceneObject("TilePool").AddComponent<TilePool>();

            var rgba = new byte[Grid * Grid * 4];
            for (int k = 0; k < rgba.Length; k += 4) { rgba[k] = 200; rgba[k + 1] = 120; rgba[k + 2] = 60; rgba[k + 3] = 255; }
            _picture = new Picture("bench", Grid, Grid, rgba);
            _shapes = shapes;
            _reader = reader;
            for (int c = 0; c < ShapeX.Length; c++) _columns.Add(Drop(ShapeX[c], DropHeight + 12f * c));
            shapes.StartCheckAllShape();
        }

        readonly Picture _picture;
        readonly ShapeManager _shapes;
        readonly PixelReader _reader;
        readonly List<Shape> _columns = new();

        Shape Drop(float x, float y)
        {
            var at = new Vector3(x, y, 0) / 2;
            var shape = _shapes.SpawnShape(at)!;
            _reader.ReadSprite(_picture, at, shape);
            // Tough tiles: the weapons keep hitting without the field changing under them.
            foreach (var tile in shape.tiles) tile.hp = 1e9f;
            return shape;
        }

        /// <summary>A shape that has fallen past the weapons is replaced at the top, the same on both sides of a comparison.</summary>
        public void Refill()
        {
            for (int c = 0; c < _columns.Count; c++)
            {
                var shape = _columns[c];
                if (shape.Exists && shape.tiles.Count > 0 && shape.tiles[0].Transform.Position.Y > GoneBelow) continue;
                _shapes.Remove(shape);
                SceneObject.Destroy(shape.Owner);
                _columns[c] = Drop(ShapeX[c], DropHeight);
            }
        }

        public void Tick(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Refill();
                Runtime.Tick(Dt);
            }
        }

        public bool Build(string kind, Vector3 slot)
        {
            if (_game.GetWeaponPrefabByName(kind) == null) return false;
            var tower = new SceneObject("Tower", _level.Transform).AddComponent<Tower>();
            tower.Transform.Position = slot;
            tower.isHaveProps = true;
            _game.SpawnProps(kind, tower);
            return true;
        }
    }
}
