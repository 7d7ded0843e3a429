/*
 * Runs one simulated scene twice, once on a bare Aether world and once through the runtime, and
 * prints what the runtime adds in time and allocated bytes. Run warms both paths up, then
 * alternates RunRaw and RunOurs for each loose count and summarises their Results. Both builders
 * take positions and sizes from the same helpers and list their bodies in the same order, so final
 * positions can be compared index by index. TimeFrames measures both sides alike, which makes a
 * frame of one run comparable with the same frame of its partner. Queries comes last, on a runtime
 * of its own that is not ticked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gearfall.Platform;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Gearfall.Bench.Physics;

/// <summary>The physics step through our runtime (scene objects, rigid bodies, colliders, transforms written back,
/// events) against raw Aether stepping the same bodies, built in the same order and paired by the same broad phase, so
/// both simulate exactly the same:
/// 4 compound bodies of 1,024 circle tiles (radius 0.2, 32 x 32, spacing 0.4) with 500 and with 2,000 loose tiles,
/// piling into a bin. One step of 1/60 s per frame.</summary>
public static class PhysicsBench
{
    const float Dt = 1f / 60;
    const int Shapes = 4, Grid = 32;
    /// <summary>
    /// Spacing is twice Radius, so neighbouring tiles just touch. The runtime scene reaches the
    /// same radius through a literal scale of 0.4, so a change here must be made there too.
    /// </summary>
    const float Radius = 0.2f, Spacing = 0.4f;
    static readonly int[] LooseCounts = [500, 2_000];
    // The masses density 1 would give, set on the rigid bodies so both sides weigh the same.
    const float TileMass = MathF.PI * Radius * Radius, ShapeMass = Grid * Grid * TileMass;

    /// <summary>Arguments: [--frames N] frames per run (600), [--reps N] alternating runs of each kind (3).</summary>
    public static int Run(string[] args)
    {
        int frames = 600, reps = 3;
        for (int i = 0; i < args.Length; i++)
        {
            // A failed parse leaves 0 in the variable, but control then falls through to the usage
            // message, so the 0 is not used. The minimum of 200 keeps the early window below
            // non-empty: half is then 100 and the window is frames 60 to 99.
            if (i + 1 < args.Length && args[i] == "--frames" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) && frames >= 200) { i++; continue; }
            if (i + 1 < args.Length && args[i] == "--reps" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out reps) && reps > 0) { i++; continue; }
            Console.Error.WriteLine("usage: physics [--frames N (>= 200)] [--reps N]");
            return 2;
        }
        Log.ToConsole = false;

        // Warm-up (tiered JIT) on a smaller scene.
        RunRaw(200, 200);
        RunOurs(200, 200);

        Console.WriteLine($"physics step, {Shapes} compound bodies of {Grid * Grid} circles (radius {Radius}, spacing {Spacing}) + loose circles piling into a bin,");
        Console.WriteLine($"{frames} frames of one 1/60 s step, {reps} alternating runs of raw Aether and of our runtime (the whole runtime frame), same bodies in the same order, same broad phase");
        foreach (int loose in LooseCounts)
        {
            var raw = new List<Result>();
            var ours = new List<Result>();
            float drift = 0;
            for (int r = 0; r < reps; r++)
            {
                // Garbage left by the previous run is collected before the clock starts, so that
                // run's leftovers are not charged to this one.
                Collect();
                raw.Add(RunRaw(loose, frames));
                Collect();
                ours.Add(RunOurs(loose, frames));
                // Keeps the worst distance over all repetitions. It works only because both Final
                // arrays hold the compound bodies first and the loose tiles after them.
                drift = MathF.Max(drift, MaxDrift(raw[^1].Final, ours[^1].Final));
            }
            var rawTimes = raw.SelectMany(x => x.Times).ToList();
            var ourTimes = ours.SelectMany(x => x.Times).ToList();
            double rm = Median(rawTimes), om = Median(ourTimes);
            // The selected figure is a total over a whole run, so it is averaged over the runs and
            // then divided by the frames.
            double perFrame(Func<Result, double> f) => ours.Average(f) / frames;
            int half = frames / 2;
            // Both simulate exactly the same (drift 0), so Aether allocates the same in both: the difference is ours.
            double bytes(List<Result> rs, int from, int to) => rs.Average(x => x.Bytes.Skip(from).Take(to - from).Average());
            // The second half of each run stands for the steady state. With 600 frames that is 300
            // to 599, and the early window is 60 to 299, which leaves the first simulated second
            // out of both.
            double rawSteady = bytes(raw, half, frames), ourSteady = bytes(ours, half, frames);
            double rawEarly = bytes(raw, 60, half), ourEarly = bytes(ours, 60, half);
            // Subtracts raw from ours frame by frame within the same repetition, then takes the
            // largest difference. Lists must therefore stay in step: run i of one is the partner
            // of run i of the other.
            long ourMax = ours.Select((x, i) => x.Bytes.Skip(half).Zip(raw[i].Bytes.Skip(half), (a, b) => a - b).Max()).Max();
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{loose} loose tiles (final positions raw vs ours differ by at most {drift:G3})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame ms      raw median {rm:F3}  p95 {P95(rawTimes):F3}   ours median {om:F3}  p95 {P95(ourTimes):F3}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ours / raw    {om / rm:F3} (medians)  {ourTimes.Average() / rawTimes.Average():F3} (means)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ours, mean ms per frame: Aether step {perFrame(x => x.AetherMs):F3}, before it {perFrame(x => x.SyncMs):F3}, transforms out {perFrame(x => x.WriteMs):F3}, events {perFrame(x => x.DeliverMs):F3}, rest of the frame {ourTimes.Average() - perFrame(x => x.AetherMs + x.SyncMs + x.WriteMs + x.DeliverMs):F3}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  bytes/frame   frames {half}..{frames - 1}: raw {rawSteady:F0}, ours {ourSteady:F0}, ours beyond Aether {ourSteady - rawSteady:F0} (worst frame {ourMax}); frames 60..{half - 1} (pile forming): raw {rawEarly:F0}, ours {ourEarly:F0}"));
        }
        Queries();
        return 0;
    }

    /// <summary>1,000 of each query among the 4 compound bodies (placed, not stepped): time and bytes.</summary>
    static void Queries()
    {
        var runtime = new Runtime(headless: true);
        for (int s = 0; s < Shapes; s++) CompoundShape(s, tileLayer: 7);
        runtime.Physics.ProcessPending();
        // The fixed seed gives the same points in each run of the program, so query figures can be
        // compared between runs.
        var random = new Random(7);
        // Points lie within 6 units of a shape's centre on each axis. A shape reaches 15.5 x 0.4 +
        // 0.2 = 6.4 units from its centre, so each point falls inside the square its tiles cover.
        var points = Enumerable.Range(0, 1000).Select(_ => new Vector3(ShapeCenter(random.Next(Shapes)) + new Vector2(random.NextSingle() * 12 - 6, random.NextSingle() * 12 - 6), 0)).ToArray();
        // Both lists are reused by all the calls, so capacity gained in the warm-up passes need
        // not be allocated again in the measured one.
        var colliders = new List<Collider>();
        var hits = new List<RaycastHit>();
        long found = 0;
        void Measure(string what, Action<Vector3> query)
        {
            foreach (var p in points) query(p);     // warm-up, and time for the optimizing JIT
            Thread.Sleep(300);
            foreach (var p in points) query(p);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            foreach (var p in points) query(p);
            double ms = Ms(Stopwatch.GetTimestamp() - t0);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-52} {ms,7:F2} ms  {bytes,6} bytes"));
        }
        Console.WriteLine();
        Console.WriteLine("queries among 4 x 1,024 tiles, 1,000 each (list overloads):");
        Measure("OverlapSphere radius 0.3", p => found += Gearfall.Platform.Physics.OverlapSphere(p, 0.3f, colliders, 1 << 7));
        // Shapes span y 3.6 to 16.4. A ray from y = -2 ends at y = 8, so it starts in the open and
        // stops inside the grid.
        Measure("RaycastAll 10 units, all hits sorted", p => found += Gearfall.Platform.Physics.RaycastAll(p with { Y = -2 }, Vector3.UnitY, 10f, hits, 1 << 7));
        Measure("BoxCast half 0.5, up to 30 units, from below the shapes", p =>
            found += Gearfall.Platform.Physics.BoxCast(p with { Y = -15 }, new Vector3(0.5f), Vector3.UnitY, out _, maxDistance: 30f, layerMask: 1 << 7) ? 1 : 0);
        // At y = 20 the box's underside is at 19.5, above the shapes' top at 16.4, and it moves
        // up, so nothing lies in its way.
        Measure("BoxCast half 0.5, 30 units through empty space", p =>
            found += Gearfall.Platform.Physics.BoxCast(p with { Y = 20 }, new Vector3(0.5f), Vector3.UnitY, out _, maxDistance: 30f, layerMask: 1 << 7) ? 1 : 0);
        // Uses the total after the last query, so the accumulated results count as needed.
        GC.KeepAlive(found);
    }

    /// <summary>
    /// Times and Bytes have one entry per frame, while the four Ms values are totals for the run.
    /// </summary>
    sealed record Result(double[] Times, long[] Bytes, double AetherMs, double SyncMs, double WriteMs, double DeliverMs, AVec2[] Final);

    // ---- the scene, shared by both ----

    static readonly (Vector2 Center, Vector2 Size)[] Walls =
    [
        (new Vector2(0, -1), new Vector2(64, 2)),      // floor
        (new Vector2(-31, 15), new Vector2(2, 32)),
        (new Vector2(31, 15), new Vector2(2, 32)),
    ];

    /// <summary>
    /// Centres are 15 apart and shapes 12.8 wide, which leaves gaps of 2.2: x is -22.5, -7.5, 7.5
    /// and 22.5.
    /// </summary>
    static Vector2 ShapeCenter(int s) => new(-22.5f + 15f * s, 10f);

    /// <summary>
    /// Column is i % Grid and row is the integer quotient, both centred on the body. Tile 0 sits at
    /// (-6.2, -6.2) and tile 33, in column 1 of row 1, at (-5.8, -5.8).
    /// </summary>
    static Vector2 TileOffset(int i) => new((i % Grid - (Grid - 1) / 2f) * Spacing, (i / Grid - (Grid - 1) / 2f) * Spacing);

    /// <summary>
    /// Rows of 100, spaced 0.5 against a diameter of 0.4, so no two tiles start overlapped. Tile
    /// 100 begins the second row at y = 20.5, and the lowest row is clear of the shapes' top at
    /// 16.4.
    /// </summary>
    static Vector2 LoosePosition(int k) => new(-24.75f + (k % 100) * 0.5f, 20f + (k / 100) * 0.5f);

    // ---- our runtime ----

    /// <summary>Shape number `s`: one rigid body with a 32 x 32 grid of tile colliders.</summary>
    static Rigidbody CompoundShape(int s, int tileLayer = 0)
    {
        var shape = new SceneObject("shape");
        shape.Transform.Position = new Vector3(ShapeCenter(s), 0);
        var rb = shape.AddComponent<Rigidbody>();
        for (int i = 0; i < Grid * Grid; i++)
        {
            var tile = new SceneObject("tile", shape.Transform) { Layer = tileLayer };
            tile.Transform.LocalPosition = new Vector3(TileOffset(i), 0);
            tile.Transform.LocalScale = new Vector3(0.4f);
            tile.AddComponent<SphereCollider>();       // radius 0.5 x scale 0.4 = 0.2
        }
        return rb;
    }

    static Result RunOurs(int loose, int frames)
    {
        var runtime = new Runtime(headless: true);
        // The fixed step must equal the time passed to Tick, so that each frame makes exactly one
        // physics step. The check after the run enforces this.
        runtime.Time.FixedDeltaTime = Dt;
        foreach (var (c, size) in Walls)
        {
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(c, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(size, 1);
        }
        // Filled in the order RunRaw fills its own list, since MaxDrift pairs entries by index.
        var bodies = new List<Rigidbody>();
        for (int s = 0; s < Shapes; s++)
        {
            var rb = CompoundShape(s);
            rb.Mass = ShapeMass;
            bodies.Add(rb);
        }
        for (int k = 0; k < loose; k++)
        {
            var tile = new SceneObject("loose");
            tile.Transform.Position = new Vector3(LoosePosition(k), 0);
            tile.Transform.LocalScale = new Vector3(0.4f);
            var rb = tile.AddComponent<Rigidbody>();
            rb.Mass = TileMass;
            bodies.Add(rb);
            tile.AddComponent<SphereCollider>();
        }

        // Attached after the scene is built and just before the timed frames, so its step count
        // can be checked against the frame count.
        var physics = runtime.Physics.Probe = new PhysicsProbe();
        var (times, allocated) = TimeFrames(frames, () => runtime.Tick(Dt));
        if (physics.StepCount != frames) throw new InvalidOperationException($"expected one step per frame, got {physics.StepCount} in {frames}");
        return new Result(times, allocated, Ms(physics.AetherStepTicks), Ms(physics.SyncTicks), Ms(physics.WriteTicks), Ms(physics.DeliverTicks),
            bodies.Select(b => b.Body!.Position).ToArray());
    }

    // ---- raw Aether, built in the order our runtime builds it ----

    static Result RunRaw(int loose, int frames)
    {
        // The broad phase our runtime gives its world, so both sides find the same pairs in the same order.
        var world = new World(new PairingBroadPhase()) { Gravity = new AVec2(0f, -9.80665f) };
        // Shapes take indices 0 to 3 and loose tile k takes Shapes + k, which the fixture and mass
        // loops below rely on. Creation order also affects the order of contacts, and with it the
        // result, so these loops should not be rearranged.
        var dynamic = new List<Body>();
        for (int s = 0; s < Shapes; s++) dynamic.Add(world.CreateBody(V(ShapeCenter(s)), 0f, BodyType.Dynamic));
        for (int k = 0; k < loose; k++) dynamic.Add(world.CreateBody(V(LoosePosition(k)), 0f, BodyType.Dynamic));
        foreach (var (c, size) in Walls)
        {
            var wall = world.CreateBody(V(c), 0f, BodyType.Static);
            // Walls holds full sizes and the polygon needs half extents. The floor of 64 x 2 gives
            // a = 32 and b = 1, which puts its top at y = 0.
            float a = size.X / 2, b = size.Y / 2;
            Add(wall, new PolygonShape(new Vertices(4) { new(-a, -b), new(a, -b), new(a, b), new(-a, b) }, 0f), density: 0f);
            wall.IgnoreCCD = true;      // thick static bodies, as our runtime sets
        }
        for (int s = 0; s < Shapes; s++)
            for (int i = 0; i < Grid * Grid; i++)
            {
                // The offset as our runtime finds it (world position minus body position), to the last bit.
                Vector2 c = ShapeCenter(s), placed = TileOffset(i) + c;
                Add(dynamic[s], new CircleShape(Radius, 0f) { Position = V(placed - c) }, density: 1f);
            }
        for (int k = 0; k < loose; k++) Add(dynamic[Shapes + k], new CircleShape(Radius, 0f), density: 1f);
        for (int i = 0; i < dynamic.Count; i++)
        {
            // The set mass, with the inertia scaled to match, as our rigid bodies do it.
            var body = dynamic[i];
            float m = i < Shapes ? ShapeMass : TileMass;
            // Densities were set after the fixtures joined the body, so its mass must be summed
            // again. This also makes m0 positive, which the division below needs.
            body.ResetMassData();
            float m0 = body.Mass;
            var lc = body.LocalCenter;
            float lc2 = lc.X * lc.X + lc.Y * lc.Y;
            // Aether reports inertia about the body's origin. Taking away m0 x lc2 leaves the part
            // about the centre of mass, the only part that scales with m / m0.
            float iCenter = body.Inertia - m0 * lc2;
            // Mass goes first because Aether's inertia setter uses the current mass to shift the
            // value back to the centre. Here m / m0 is about 1, since density 1 already gives a
            // tile 0.1257 and a shape about 128.7.
            body.Mass = m;
            body.Inertia = iCenter * (m / m0) + m * lc2;
            body.AngularDamping = 0.05f;     // the rigid body's default
        }

        var (times, allocated) = TimeFrames(frames, () => world.Step(Dt));
        // The step is the whole frame here, so its total is the Aether time and the other three
        // parts are zero.
        return new Result(times, allocated, times.Sum(), 0, 0, 0, dynamic.Select(b => b.Position).ToArray());
    }

    /// <summary>Time and bytes allocated of each of `frames` calls of `step`.</summary>
    static (double[] Times, long[] Bytes) TimeFrames(int frames, Action step)
    {
        var times = new double[frames];
        var allocated = new long[frames];
        for (int f = 0; f < frames; f++)
        {
            // The byte counter is read outside the timed span at both ends. It counts this thread
            // only, so allocations made on other threads would not show.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            step();
            long t1 = Stopwatch.GetTimestamp();
            allocated[f] = GC.GetAllocatedBytesForCurrentThread() - b0;
            times[f] = Ms(t1 - t0);
        }
        return (times, allocated);
    }

    static void Add(Body body, Shape shape, float density)
    {
        var fixture = new Fixture(shape);
        body.Add(fixture);
        fixture.CollisionCategories = Category.Cat1;
        fixture.CollidesWith = (Category)(~0);
        // Walls pass 0 and keep the density their shape was built with.
        if (density > 0) fixture.Shape.Density = density;
    }

    static AVec2 V(Vector2 v) => new(v.X, v.Y);

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static float MaxDrift(AVec2[] a, AVec2[] b)
    {
        // Walks the length of a, so b must be at least as long and in the same order. Empty arrays
        // give 0.
        float max = 0;
        for (int i = 0; i < a.Length; i++) max = MathF.Max(max, (a[i] - b[i]).Length());
        return max;
    }

    static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that were kept alive only until their finalizers had
        // run.
        GC.Collect();
    }

    static double Median(List<double> v) => Percentile(v, 0.5);
    static double P95(List<double> v) => Percentile(v, 0.95);

    static double Percentile(List<double> v, double p)
    {
        var s = v.ToArray();
        Array.Sort(s);
        // Picks the nearest rank without interpolating, from a sorted copy so the caller's list
        // keeps its order. For 1,800 values, p = 0.95 gives 1709.05 + 0.5, cut to index 1709, and
        // the median is index 900, the upper of the middle two. The list must not be empty.
        return s[Math.Min(s.Length - 1, (int)(p * (s.Length - 1) + 0.5))];
    }
}
