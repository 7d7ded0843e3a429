using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.Bench.Field;

/// <summary>The field's own costs on the headless runtime with the real physics: reading a 32 x 32 picture into a shape,
/// one connectivity check of a damaged 1,024-tile shape (in one piece, and cut in two), and whole frames with four full
/// shapes and 2,000 loose tiles piling in a bin while the game plays.</summary>
public static class FieldBench
{
    const int Grid = 32;
    const float Dt = 1f / 60;
    const int LooseTiles = 2_000;

    static readonly (Vector2 Center, Vector2 Size)[] Walls =
    [
        (new Vector2(0, -1), new Vector2(64, 2)),
        (new Vector2(-31, 15), new Vector2(2, 32)),
        (new Vector2(31, 15), new Vector2(2, 32)),
    ];

    /// <summary>Arguments: [--frames N] frames of the full-field run (600), [--reps N] repetitions of the single operations (40).</summary>
    public static int Run(string[] args)
    {
        int frames = 600, reps = 40;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 < args.Length && args[i] == "--frames" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) && frames > 60) { i++; continue; }
            if (i + 1 < args.Length && args[i] == "--reps" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out reps) && reps > 0) { i++; continue; }
            Console.Error.WriteLine("usage: field [--frames N (> 60)] [--reps N]");
            return 2;
        }
        Log.ToConsole = false;

        // Warm-up (tiered JIT).
        ReadSpriteTimes(5);
        CheckTimes(5, split: false);
        CheckTimes(2, split: true);
        FrameTimes(120, looseMeet: true);

        var read = ReadSpriteTimes(reps);
        var whole = CheckTimes(reps, split: false);
        var cut = CheckTimes(Math.Max(3, reps / 4), split: true);
        var win = WinFrameTimes(Math.Max(3, reps / 8));
        var (frameTimes, physicsTimes, bytes, physicsBytes, loose) = FrameTimes(frames, looseMeet: true);
        var (apartTimes, apartPhysics, _, _, _) = FrameTimes(frames, looseMeet: false);

        Console.WriteLine("field costs, ms: median  p95  (mean)");
        Report($"ReadSprite 32 x 32 (1,024 tiles), {reps} runs", read);
        Report($"CheckDefragment, damaged 1,024-tile shape in one piece, {reps} runs", whole);
        Report($"CheckDefragment, 1,024-tile shape cut in two, {cut.Length} runs", cut);
        Report($"the winning frame and the next: every tile of 4 full shapes detaches, {win.Length} runs", win);
        Report($"frame, 4 full shapes + {LooseTiles} loose tiles heaping in a bin, frames 60..{frames} (one physics step each)", frameTimes[60..]);
        Report("  of which the physics step", physicsTimes[60..]);
        Report("the same with loose tiles passing through one another (layer 8 not meeting 8)", apartTimes[60..]);
        Report("  of which the physics step", apartPhysics[60..]);
        Console.WriteLine($"  bytes allocated per frame (frames 60..end): {bytes / (frames - 60)}, of which inside the physics step {physicsBytes / (frames - 60)}; loose tiles at the end: {loose}");
        return 0;
    }

    static void Report(string what, double[] times)
    {
        var sorted = times.OrderBy(t => t).ToArray();
        Console.WriteLine($"  {what}: {sorted[sorted.Length / 2]:F3}  {sorted[(int)(sorted.Length * 0.95)]:F3}  ({times.Average():F3})");
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    sealed class Field
    {
        public readonly Runtime Runtime = new(headless: true);
        public readonly ShapeManager Shapes;
        public readonly PixelReader Reader;
        public readonly GameManager Game;

        public Field()
        {
            Runtime.Time.FixedDeltaTime = Dt;
            FieldLayers.Configure();
            FieldTemplates.Register();
            foreach (var (c, size) in Walls)
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = new Vector3(c, 0);
                wall.AddComponent<BoxCollider>().Size = new Vector3(size, 1);
            }
            Game = new SceneObject("Game").AddComponent<GameManager>();
            Game.Enabled = false; // the field is measured, not the session flow
            Game.state = GameState.PLAYING;
            var level = new SceneObject("Level");
            new SceneObject("Body", level.Transform);
            Game.currentLevelScript = level.AddComponent<Level>();
            Shapes = new SceneObject("ShapeManager").AddComponent<ShapeManager>();
            var spawner = new SceneObject("SpawnShape");
            Reader = spawner.AddComponent<PixelReader>();
            var spawnShape = spawner.AddComponent<SpawnShape>();
            spawnShape.pixelReader = Reader;
            spawnShape.spawnPos = spawner.Transform;
            new SceneObject("TilePool").AddComponent<TilePool>();
        }

        /// <summary>A shape whose tiles stand centred on `centre` (the reader's position enters twice).</summary>
        public Shape Read(Picture picture, Vector2 centre)
        {
            var at = new Vector3(centre / 2, 0);
            var shape = Shapes.SpawnShape(at)!;
            Reader.ReadSprite(picture, at, shape);
            return shape;
        }
    }

    static Picture Opaque(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int k = 0; k < rgba.Length; k += 4) { rgba[k] = 200; rgba[k + 1] = 120; rgba[k + 2] = 60; rgba[k + 3] = 255; }
        return new Picture("bench", width, height, rgba);
    }

    static double[] ReadSpriteTimes(int reps)
    {
        var field = new Field();
        var picture = Opaque(Grid, Grid);
        var times = new double[reps];
        for (int r = 0; r < reps; r++)
        {
            var at = new Vector3(0, 5, 0);
            var shape = field.Shapes.SpawnShape(at)!;
            long t0 = Stopwatch.GetTimestamp();
            field.Reader.ReadSprite(picture, at, shape);
            times[r] = Ms(t0, Stopwatch.GetTimestamp());
            field.Shapes.Remove(shape);
            SceneObject.Destroy(shape.Owner);
            field.Runtime.Tick(Dt);
        }
        return times;
    }

    /// <summary>One piece: a hole every fourth row and column. Cut: the middle column knocked out.</summary>
    static double[] CheckTimes(int reps, bool split)
    {
        var field = new Field();
        var picture = Opaque(Grid, Grid);
        var times = new double[reps];
        Shape? shape = null;
        for (int r = 0; r < reps; r++)
        {
            if (shape == null || split)
            {
                if (shape != null && shape.Exists) SceneObject.Destroy(shape.Owner);
                field.Runtime.Tick(Dt);
                shape = field.Read(picture, new Vector2(0, 10));
                var grid = shape.tiles.ToArray();
                for (int i = 0; i < grid.Length; i++)
                {
                    int row = i / Grid, col = i % Grid;
                    if (split ? col == Grid / 2 : row % 4 == 1 && col % 4 == 1) grid[i].Detach();
                }
            }
            long t0 = Stopwatch.GetTimestamp();
            shape.CheckDefragment();
            // Fixtures moved to the new bodies are settled in the physics world before its next step: count that too.
            field.Runtime.Physics.ProcessPending();
            times[r] = Ms(t0, Stopwatch.GetTimestamp());
            if (split != !shape.Exists) throw new InvalidOperationException("the check did not do what the case expects");
            if (split) foreach (var s in field.Shapes.shapes.ToArray()) if (s.Exists) SceneObject.Destroy(s.Owner);
        }
        return times;
    }

    static double[] WinFrameTimes(int reps)
    {
        var times = new double[reps];
        var full = Opaque(Grid, Grid);
        for (int r = 0; r < reps; r++)
        {
            var field = new Field();
            for (int s = 0; s < 4; s++) field.Read(full, new Vector2(-22.5f + 15f * s, 7f));
            for (int f = 0; f < 5; f++) field.Runtime.Tick(Dt);
            field.Game.state = GameState.FINISHED;
            long t0 = Stopwatch.GetTimestamp();
            field.Runtime.Tick(Dt);
            field.Runtime.Tick(Dt); // the new bodies join the physics world here
            times[r] = Ms(t0, Stopwatch.GetTimestamp());
        }
        return times;
    }

    static (double[] times, double[] physics, long bytes, long physicsBytes, int loose) FrameTimes(int frames, bool looseMeet)
    {
        var field = new Field();
        Layers.SetCollision(FieldLayers.DETACHED_TILE, FieldLayers.DETACHED_TILE, looseMeet);
        var full = Opaque(Grid, Grid);
        for (int s = 0; s < 4; s++) field.Read(full, new Vector2(-22.5f + 15f * s, 7f));
        // Loose tiles: two pictures read high above and knocked apart tile by tile.
        var looseSource = Opaque(50, 20);
        for (int s = 0; s < 2; s++)
            foreach (var tile in field.Read(looseSource, new Vector2(-12f + 24f * s, 24f)).tiles.ToArray()) tile.Detach();
        field.Shapes.StartCheckAllShape();

        var times = new double[frames];
        var physics = new double[frames];
        long bytes = 0, physicsBytes = 0;
        var probe = field.Runtime.Physics.Probe = new PhysicsProbe();
        for (int f = 0; f < frames; f++)
        {
            long step0 = probe.AetherStepTicks, stepBytes0 = probe.AetherStepBytes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            field.Runtime.Tick(Dt);
            times[f] = Ms(t0, Stopwatch.GetTimestamp());
            physics[f] = Ms(step0, probe.AetherStepTicks);
            if (f < 60) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            physicsBytes += probe.AetherStepBytes - stepBytes0;
        }
        int loose = field.Runtime.AllComponents<Tile>().Count(t => t.hasDetach);
        return (times, physics, bytes, physicsBytes, loose);
    }
}
