using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gearfall.Game;
using Gearfall.Platform;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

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

    /// <summary>Arguments: [--frames N] frames of each full-field run (600), [--reps N] repetitions of the single operations (40),
    /// [--runs N] full-field runs of our runtime and of raw Aether, in turns (2); [--win] the wins alone: four 32 x 32
    /// shapes, a 50 x 50 and a 100 x 100 picture; [--land N] shapes of N tiles in all dropped into the empty bin at once.</summary>
    public static int Run(string[] args)
    {
        int frames = 600, reps = 40, fieldRuns = 2, land = 0;
        bool winOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--win") { winOnly = true; continue; }
            if (i + 1 < args.Length && args[i] == "--land" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out land) && land >= LandShapeTiles) { i++; continue; }
            if (i + 1 < args.Length && args[i] == "--frames" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) && frames > 60) { i++; continue; }
            if (i + 1 < args.Length && args[i] == "--reps" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out reps) && reps > 0) { i++; continue; }
            if (i + 1 < args.Length && args[i] == "--runs" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out fieldRuns) && fieldRuns > 0) { i++; continue; }
            Console.Error.WriteLine($"usage: field [--frames N (> 60)] [--reps N] [--runs N] [--win] [--land N (>= {LandShapeTiles})]");
            return 2;
        }
        Log.ToConsole = false;
        if (winOnly) return WinOnly(reps);
        if (land > 0) return Landing(land, Math.Max(2, reps / 10));

        // Warm-up (tiered JIT).
        ReadSpriteTimes(5);
        CheckTimes(5, split: false);
        CheckTimes(2, split: true);
        FrameTimes(40, looseMeet: true);
        RawTimes(40);

        var read = ReadSpriteTimes(reps);
        var whole = CheckTimes(reps, split: false);
        var cut = CheckTimes(Math.Max(3, reps / 4), split: true);
        var win = WinFrameTimes(WinCases[0], Math.Max(3, reps / 8));
        // The full field and raw Aether in turns, each going first as often as the other.
        var ours = new List<FieldRun>();
        var raw = new List<FieldRun>();
        for (int r = 0; r < fieldRuns; r++)
        {
            Console.Error.WriteLine($"full field, run {r + 1} of {fieldRuns}");
            Collect();
            if (r % 2 == 0) raw.Add(RawTimes(frames)); else ours.Add(FrameTimes(frames, looseMeet: true));
            Collect();
            if (r % 2 == 0) ours.Add(FrameTimes(frames, looseMeet: true)); else raw.Add(RawTimes(frames));
        }
        Collect();
        var apart = FrameTimes(frames, looseMeet: false);

        Console.WriteLine("field costs, ms: median  p95  max  (mean)");
        Report($"ReadSprite 32 x 32 (1,024 tiles), {reps} runs", read);
        Report($"CheckDefragment, damaged 1,024-tile shape in one piece, {reps} runs", whole);
        Report($"CheckDefragment, 1,024-tile shape cut in two, {cut.Length} runs", cut);
        ReportWin(win);
        string frameRange = $"frames 0..{frames - 1} of {fieldRuns} runs, bodies built before frame 0";
        var ourTimes = ours.SelectMany(x => x.Times).ToArray();
        var rawTimes = raw.SelectMany(x => x.Times).ToArray();
        Report($"frame, 4 full shapes + {LooseTiles} loose tiles heaping in a bin, {frameRange}", ourTimes);
        Report("  of which the physics step", ours.SelectMany(x => x.Physics).ToArray());
        Report("the same field in raw Aether, every loose tile a circle body (a bullet while fast), its own broad phase", rawTimes);
        Report($"the same field with loose tiles passing through one another (layer 8 not meeting 8), one run", apart.Times);
        Report("  of which the physics step", apart.Physics);
        Console.WriteLine($"  frames over 16.7 ms / over 33 ms: ours {ourTimes.Count(t => t > 16.7)} / {ourTimes.Count(t => t > 33)}, raw {rawTimes.Count(t => t > 16.7)} / {rawTimes.Count(t => t > 33)} of {ourTimes.Length}");
        double perFrame(List<FieldRun> runs, Func<FieldRun, double> bytes) => runs.Average(bytes) / frames;
        Console.WriteLine($"  bytes allocated per frame: ours {perFrame(ours, x => x.Bytes.Sum()):F0} (median {Median(ours.SelectMany(x => x.Bytes.Select(b => (double)b)).ToArray()):F0}), of which inside the physics step {perFrame(ours, x => x.PhysicsBytes):F0}; raw {perFrame(raw, x => x.Bytes.Sum()):F0}; loose tiles at the end: {ours[^1].Loose}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"our field with grains / the same field with every loose tile an Aether body: {Median(ourTimes) / Median(rawTimes):F3} (medians), {ourTimes.Average() / rawTimes.Average():F3} (means)"));
        return 0;
    }

    /// <summary>Each win case after a warm-up of its own (the big pictures run code paths the small ones do not).</summary>
    static int WinOnly(int reps)
    {
        Console.WriteLine("field costs, ms: median  p95  max  (mean)");
        foreach (var win in WinCases)
        {
            WinFrameTimes(win, 2);
            ReportWin(WinFrameTimes(win, Math.Max(3, reps / 4)));
        }
        return 0;
    }

    const int LandShapeTiles = Grid * Grid;
    const int LandingFrames = 240;

    /// <summary>Shapes of 32 x 32 tiles, as many as make `tiles`, read into the empty bin in one frame (four abreast, in
    /// rows above each other), then the frames of their fall and landing: the first includes the reading, as in play.</summary>
    static int Landing(int tiles, int runs)
    {
        int shapes = tiles / LandShapeTiles;
        var picture = Opaque(Grid, Grid);
        var all = new List<double>();
        var firsts = new List<double>();
        var worstAfter = new List<double>();
        for (int r = -1; r < runs; r++)   // the first run warms up
        {
            var field = new Field();
            for (int f = 0; f < 5; f++) field.Runtime.Tick(Dt);
            Collect();
            CollectionPacing.Enabled = true;
            CollectionPacing.AtLoadingScreen();
            var times = new double[LandingFrames];
            for (int f = 0; f < LandingFrames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (f == 0)
                    for (int k = 0; k < shapes; k++) field.Read(picture, new Vector2(-22.5f + 15f * (k % 4), 7f + 15f * (k / 4)));
                field.Runtime.Tick(Dt);
                times[f] = Ms(t0, Stopwatch.GetTimestamp());
            }
            CollectionPacing.Enabled = false;
            CollectionPacing.AtLoadingScreen();
            if (r < 0) continue;
            all.AddRange(times);
            firsts.Add(times[0]);
            worstAfter.Add(times.Skip(1).Max());
        }
        Console.WriteLine("field costs, ms: median  p95  max  (mean)");
        Console.WriteLine($"  {shapes} shapes of {LandShapeTiles} tiles ({shapes * LandShapeTiles} tiles) dropped into the empty bin at once, {runs} runs of {LandingFrames} frames, collections held off as in play:");
        Report("    the frame they are read in", firsts.ToArray());
        Report($"    the worst of the {LandingFrames - 1} after (falling, landing, settling)", worstAfter.ToArray());
        Report("    every frame", all.ToArray());
        Console.WriteLine($"    frames over 8.3 ms: {all.Count(t => t > 8.3)}, over 16.7 ms: {all.Count(t => t > 16.7)} of {all.Count}");
        return 0;
    }

    static double Median(double[] times)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    static void Report(string what, double[] times)
    {
        var sorted = times.OrderBy(t => t).ToArray();
        Console.WriteLine($"  {what}: {sorted[sorted.Length / 2]:F3}  {sorted[(int)(sorted.Length * 0.95)]:F3}  {sorted[^1]:F3}  ({times.Average():F3})");
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    sealed class Field
    {
        public readonly Runtime Runtime = new(headless: true);
        public readonly ShapeManager Shapes;
        public readonly PixelReader Reader;
        public readonly GameManager Game;

        public Field(bool walls = true)
        {
            Runtime.Time.FixedDeltaTime = Dt;
            FieldLayers.Configure();
            FieldTemplates.Register();
            foreach (var (c, size) in walls ? Walls : [])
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

    /// <summary>Pictures read into shapes, and the level won: every tile detaches at once. With no walls the tiles fall
    /// freely after, so the frames after the win carry the win's own work and not a heap's.</summary>
    sealed record WinCase(string Name, int Side, Vector2[] Centres);

    static readonly WinCase[] WinCases =
    [
        new("4 full 32 x 32 shapes (4,096 tiles)", Grid, [new(-22.5f, 7f), new(-7.5f, 7f), new(7.5f, 7f), new(22.5f, 7f)]),
        new("one 50 x 50 picture (2,500 tiles)", 50, [new(0f, 11f)]),
        new("one 100 x 100 picture (10,000 tiles)", 100, [new(0f, 21f)]),
    ];

    const int FramesAfterWin = 60;

    sealed record WinTimes(WinCase Case, double[] First, double[] Second, double[] WorstAfter, int FramesOver, int Frames);

    static WinTimes WinFrameTimes(WinCase win, int reps)
    {
        var first = new double[reps];
        var second = new double[reps];
        var worstAfter = new double[reps];
        int over = 0;
        var picture = Opaque(win.Side, win.Side);
        for (int r = 0; r < reps; r++)
        {
            var field = new Field(walls: false);
            foreach (var centre in win.Centres) field.Read(picture, centre);
            for (int f = 0; f < 5; f++) field.Runtime.Tick(Dt);
            field.Game.state = GameState.FINISHED;
            Collect();   // the fields before this one are garbage: their collection is not the win frame's
            // As in the game, whose loading screen holds collections off through the level's play and its win.
            CollectionPacing.Enabled = true;
            CollectionPacing.AtLoadingScreen();
            var times = new double[2 + FramesAfterWin];
            for (int f = 0; f < times.Length; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                field.Runtime.Tick(Dt);   // the first: every tile detaches; the second: the new bodies join the world
                times[f] = Ms(t0, Stopwatch.GetTimestamp());
            }
            first[r] = times[0];
            second[r] = times[1];
            worstAfter[r] = times.Skip(2).Max();
            over += times.Count(t => t > 16.7);
        }
        CollectionPacing.Enabled = false;
        return new WinTimes(win, first, second, worstAfter, over, reps * (2 + FramesAfterWin));
    }

    static void ReportWin(WinTimes win)
    {
        Console.WriteLine($"  the win, {win.Case.Name}, {win.First.Length} runs, collections held off as in play:");
        Report("    the winning frame (every tile detaches)", win.First);
        Report("    the next (the new bodies join the physics world)", win.Second);
        Report($"    the worst of the {FramesAfterWin} after (the tiles falling freely)", win.WorstAfter);
        Console.WriteLine($"    frames over 16.7 ms: {win.FramesOver} of {win.Frames}");
    }

    /// <summary>The full field with its bodies built, before its first frame.</summary>
    static Field FullField(bool looseMeet)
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
        field.Runtime.Physics.ProcessPending();
        return field;
    }

    sealed record FieldRun(double[] Times, double[] Physics, long[] Bytes, long PhysicsBytes, int Loose);

    /// <summary>Whole frames of the game on the full field, from its first frame (the heap's storms included).</summary>
    static FieldRun FrameTimes(int frames, bool looseMeet)
    {
        var field = FullField(looseMeet);
        var times = new double[frames];
        var physics = new double[frames];
        var bytes = new long[frames];
        var probe = field.Runtime.Physics.Probe = new PhysicsProbe();
        for (int f = 0; f < frames; f++)
        {
            long step0 = probe.AetherStepTicks;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            field.Runtime.Tick(Dt);
            times[f] = Ms(t0, Stopwatch.GetTimestamp());
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - b0;
            physics[f] = Ms(step0, probe.AetherStepTicks);
        }
        int loose = field.Runtime.AllComponents<Tile>().Count(t => t.hasDetach);
        return new FieldRun(times, physics, bytes, probe.AetherStepBytes, loose);
    }

    /// <summary>The push a loose tile gets every frame of play, as an acceleration, and the speed above which the game
    /// first made it a bullet: the naive rules for loose tiles, fixed here so the raw side stays the same yardstick.</summary>
    static readonly AVec2 LoosePush = new(-1f, -5f);
    const float ContinuousSpeed = 10f;

    /// <summary>Raw Aether stepping the same naive scene: every body and fixture of the built field copied into a world
    /// of its own, one circle per tile, the loose tiles pushed and kept continuous while fast as the game does, and
    /// nothing else.</summary>
    static FieldRun RawTimes(int frames)
    {
        var field = FullField(looseMeet: true);
        var source = field.Runtime.Physics.AetherWorld;
        var world = new World(source.Gravity);
        var loose = new List<Body>();
        foreach (var b in source.BodyList)
        {
            var copy = CopyBody(world, b);
            if (b.Tag is BodyHost { Rigidbody: { } rb } && rb.Owner.GetComponent<Tile>() is { hasDetach: true }) loose.Add(copy);
        }
        // Our loose tiles are grains, not engine bodies: raw Aether gets a circle body for each.
        var grains = field.Runtime.Physics.GrainState;
        for (int i = 0; i < grains.Count; i++) loose.Add(CopyGrain(world, grains, i));
        var times = new double[frames];
        var bytes = new long[frames];
        long stepBytes = 0;
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < loose.Count; i++)
            {
                var body = loose[i];
                if (!body.Awake) continue;
                body.IsBullet = body.LinearVelocity.LengthSquared() > ContinuousSpeed * ContinuousSpeed;
                var push = LoosePush * body.Mass;
                body.ApplyForce(ref push);
            }
            world.Step(Dt);
            times[f] = Ms(t0, Stopwatch.GetTimestamp());
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - b0;
            stepBytes += bytes[f];
        }
        return new FieldRun(times, times, bytes, stepBytes, loose.Count);
    }

    static Body CopyGrain(World world, Platform.Grains g, int i)
    {
        var body = world.CreateBody(new AVec2(g.X[i], g.Y[i]), g.Angle[i], BodyType.Dynamic);
        var fixture = new Fixture(new CircleShape(g.Radius[i], 1f)) { Friction = g.Friction[i], Restitution = g.Restitution[i] };
        body.Add(fixture);
        fixture.CollisionCategories = (Category)g.Category[i];
        fixture.CollidesWith = (Category)g.CollidesWith[i];
        body.Mass = 1f / g.InverseMass[i];
        body.LinearVelocity = new AVec2(g.Vx[i], g.Vy[i]);
        body.AngularVelocity = g.Spin[i];
        body.AngularDamping = g.AngularDamping[i];
        return body;
    }

    static Body CopyBody(World world, Body b)
    {
        var copy = world.CreateBody(b.Position, b.Rotation, b.BodyType);
        foreach (var f in b.FixtureList)
        {
            var fixture = new Fixture(f.Shape.Clone())
            {
                Friction = f.Friction, Restitution = f.Restitution, IsSensor = f.IsSensor,
            };
            copy.Add(fixture);
            fixture.CollisionCategories = f.CollisionCategories;
            fixture.CollidesWith = f.CollidesWith;
            fixture.CollisionGroup = f.CollisionGroup;
        }
        if (b.BodyType == BodyType.Dynamic)
        {
            copy.Mass = b.Mass;
            copy.Inertia = b.Inertia;
        }
        copy.LinearVelocity = b.LinearVelocity;
        copy.AngularVelocity = b.AngularVelocity;
        copy.LinearDamping = b.LinearDamping;
        copy.AngularDamping = b.AngularDamping;
        copy.FixedRotation = b.FixedRotation;
        copy.IgnoreGravity = b.IgnoreGravity;
        copy.IsBullet = b.IsBullet;
        copy.IgnoreCCD = b.IgnoreCCD;
        copy.SleepingAllowed = b.SleepingAllowed;
        return copy;
    }
}
