using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gearfall.Platform;
using nkast.Aether.Physics2D;

namespace Gearfall.Bench.Grains;

/// <summary>The grain solver alone, on a heap read from a file: the grains step as the field's loose tiles do in play
/// (gravity, the loose tiles' own push, the solver's constants) in a bin of three static boxes. `--settle N --write FILE`
/// makes such a file: N loose tiles poured into the same bin on the real runtime and left to settle.</summary>
public static class GrainsBench
{
    const float Dt = 1f / 60;
    const int WarmUpSteps = 60;
    const float Gravity = 9.80665f;
    /// <summary>The push every loose tile gets in play, as an acceleration.</summary>
    static readonly Vector2 LoosePush = new(-1f, -5f);

    /// <summary>Centres and half extents: a floor and two walls.</summary>
    static readonly (Vector2 Centre, Vector2 Half)[] Bin =
    [
        (new(0f, -1f), new(32f, 1f)),
        (new(-31f, 15f), new(1f, 16f)),
        (new(31f, 15f), new(1f, 16f)),
    ];

    const string Usage = "usage: grains --heap FILE [--steps S] | grains --settle N --write FILE [--seconds T]";

    public static int Run(string[] args)
    {
        string? heap = null, write = null;
        int steps = 600, settle = 0;
        float seconds = 20f;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            bool ok = args[i] switch
            {
                "--heap" => (heap = value) != null,
                "--write" => (write = value) != null,
                "--steps" => int.TryParse(value, CultureInfo.InvariantCulture, out steps) && steps > 0,
                "--settle" => int.TryParse(value, CultureInfo.InvariantCulture, out settle) && settle > 0,
                "--seconds" => float.TryParse(value, CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                _ => false,
            };
            if (!ok) { Console.Error.WriteLine(Usage); return 2; }
        }
        if (args.Length % 2 != 0 || (heap == null) == (write == null) || (write != null) != (settle > 0))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Log.ToConsole = false;
        return heap != null ? Step(heap, steps) : Settle(settle, seconds, write!);
    }

    static int Step(string path, int steps)
    {
        Platform.Grains grains;
        try
        {
            using var from = new StreamReader(path);
            grains = GrainHeap.Read(from);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: {e.Message}");
            return 1;
        }
        var obstacles = new GrainObstacles();
        var solver = new GrainSolver(grains, obstacles);
        var times = new double[steps];
        long substeps = 0, searches = 0, contacts = 0;
        for (int s = -WarmUpSteps; s < steps; s++)
        {
            PlaceBin(obstacles);
            Push(grains);
            long t0 = Stopwatch.GetTimestamp();
            solver.Step(Dt, 0f, -Gravity);
            if (s < 0) continue;
            times[s] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            substeps += solver.Substeps;
            searches += solver.Searches;
            contacts += solver.Contacts;
        }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{grains.Count} grains, {WarmUpSteps} steps of 1/60 s to warm up, then {steps}: median {times[steps / 2]:F3} ms, p95 {times[(int)(steps * 0.95)]:F3} ms, max {times[^1]:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"a step: {(double)substeps / steps:F2} sub-steps, {(double)searches / steps:F2} searches for contacts, {(double)contacts / steps:F0} contacts"));
        // The same heap, steps and code give the same grains whatever the cores: compare this line between runs.
        double sum = 0;
        for (int i = 0; i < grains.Count; i++) sum += grains.X[i] * 1.000003 + grains.Y[i] * 0.999997 + i * (grains.Vx[i] + grains.Vy[i]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"state after the steps: {BitConverter.DoubleToInt64Bits(sum):X16}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"grain step: {times.Average():F3} ms"));
        return 0;
    }

    /// <summary>The bin as the engine's step would leave it for the solver: three static boxes with their skin.</summary>
    static void PlaceBin(GrainObstacles obstacles)
    {
        obstacles.Clear();
        foreach (var (centre, half) in Bin)
        {
            ref var o = ref obstacles.Add();
            o = default;
            o.IsBox = true;
            o.Cx = o.BodyX = centre.X;
            o.Cy = o.BodyY = centre.Y;
            o.Cos = 1f;
            o.A = half.X;
            o.B = half.Y;
            o.Skin = Settings.PolygonRadius;
            o.Friction = Collider.DefaultFriction;
            o.Category = o.CollidesWith = 1;
            o.MinX = centre.X - half.X - o.Skin; o.MaxX = centre.X + half.X + o.Skin;
            o.MinY = centre.Y - half.Y - o.Skin; o.MaxY = centre.Y + half.Y + o.Skin;
        }
    }

    static void Push(Platform.Grains g)
    {
        for (int i = 0; i < g.Count; i++)
        {
            g.Fx[i] = LoosePush.X / g.InverseMass[i];
            g.Fy[i] = LoosePush.Y / g.InverseMass[i];
        }
    }

    // ---- making a heap file ----

    /// <summary>A loose tile as the field makes one: its radius, mass and material, pushed every physics step.</summary>
    sealed class LooseTile : Component
    {
        public Rigidbody Body = null!;

        protected internal override void OnPhysicsStep() => Body.AddForce(new Vector3(LoosePush * Body.Mass, 0f));
    }

    const float LooseRadius = 0.16f, LooseMass = 0.01f, LooseFriction = 0.02f, LooseRestitution = 0.05f;

    static int Settle(int count, float seconds, string path)
    {
        var runtime = new Runtime(headless: true);
        foreach (var (centre, half) in Bin)
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(centre, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f * half, 1f);
        }
        // Poured in rows from above the floor, a little apart and staggered so they do not stack in columns.
        const float Spacing = 2.2f * LooseRadius, Left = -29.5f;
        int perRow = (int)(59f / Spacing);
        for (int k = 0; k < count; k++)
        {
            int row = k / perRow, column = k % perRow;
            var tile = new SceneObject("Loose");
            tile.Transform.Position = new Vector3(Left + column * Spacing + (row % 2) * Spacing / 2, 1f + row * Spacing, 0f);
            var sphere = tile.AddComponent<SphereCollider>();
            sphere.Radius = LooseRadius;
            sphere.Friction = LooseFriction;
            sphere.Restitution = LooseRestitution;
            var body = tile.AddComponent<Rigidbody>();
            body.Mass = LooseMass;
            body.ContinuousCollision = true;
            body.IsGrain = true;
            tile.AddComponent<LooseTile>().Body = body;
        }
        for (int f = 0; f < seconds / Dt; f++) runtime.Tick(Dt);
        runtime.Physics.WriteGrainHeap(path);
        Console.WriteLine($"{count} grains settled for {seconds} s written to {path}");
        return 0;
    }
}
