using System.Diagnostics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Bench.Session;

/// <summary>
/// The session client against the development session server (a Node process started here, rate limit lifted):
/// the cost and allocation of one "log" emit on the main thread, and the events per second the pair sustains,
/// sent from a 60 fps loop as fast as the client's queue takes them and counted in the server's database.
/// With an argument, the delivery and flood figures instead (DeliveryBench, FloodBench). Needs `npm ci --prefix server`.
/// </summary>
public static class SessionBench
{
    const int Batch = 1_000, Batches = 50, SustainSeconds = 5;

    const string Usage = "usage: session [launches [N] | outages [SECONDS] | flood small|large [SECONDS]]";

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        int Number(int at, int fallback) => args.Length > at && int.TryParse(args[at], out int n) && n > 0 ? n : fallback;
        switch (args.FirstOrDefault())
        {
            case null: return Throughput();
            case "launches" when args.Length <= 2: return DeliveryBench.Launches(Number(1, 10));
            case "outages" when args.Length <= 2: return DeliveryBench.Outages(Number(1, 240));
            case "flood" when args.Length is 2 or 3 && args[1] is "small" or "large": return FloodBench.Run(args[1], Number(2, 10));
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    static int Throughput()
    {
        string folder = Directory.CreateTempSubdirectory("gearfall-session-bench-").FullName;
        string db = Path.Combine(folder, "session.db");
        using var server = BenchServer.Session(db);
        var runtime = new Runtime { DataFolder = Path.Combine(folder, "data") };
        var client = new SceneObject("ServerLogger").AddComponent<ServerLogger>();
        client.serverAddress = server.Address;
        var until = Stopwatch.StartNew();
        while (client.SocketManager?.IsOpen != true || until.Elapsed < TimeSpan.FromSeconds(1))
        {
            runtime.Tick(HeadlessHost.FrameSeconds);
            Thread.Sleep(5);
            if (until.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no connection to the session server");
        }

        var parameters = new object?[] { "level", 12, "playing_time", 42.5, "state", "WIN" };
        for (int i = 0; i < 5 * Batch; i++) client.Log("log_play", parameters);
        Thread.Sleep(500);

        var times = new List<double>();
        var bytes = new List<double>();
        for (int b = 0; b < Batches; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Batch; i++) client.Log("log_play", parameters);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / Batch);
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)Batch);
            Thread.Sleep(20);
        }
        times.Sort();
        Console.WriteLine($"one \"log\" emit (6 values) on the main thread, {Batches} batches of {Batch}:");
        Console.WriteLine($"  median {times[Batches / 2]:F2} us, best {times[0]:F2} us, worst {times[^1]:F2} us; {bytes.Average():F0} bytes allocated per emit");

        long storedBefore = 5 * Batch + Batches * Batch;
        int accepted = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(SustainSeconds))
        {
            long frameStart = Stopwatch.GetTimestamp();
            runtime.Tick(HeadlessHost.FrameSeconds);
            // Fill the frame's time with emits, as a busy game would never do, to find the pair's ceiling.
            while (Stopwatch.GetElapsedTime(frameStart) < TimeSpan.FromMilliseconds(16))
            {
                if (client.Send(Events.LOG, new Dictionary<string, string> { ["level"] = "12", ["event"] = "log_play" })) accepted++;
                else { refused++; Thread.Sleep(1); }
            }
        }
        double sendSeconds = clock.Elapsed.TotalSeconds;
        long stored;
        var settle = Stopwatch.StartNew();
        while ((stored = server.StoredEvents() - storedBefore) < accepted && settle.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(200);
        double allSeconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"sustained for {SustainSeconds} s: {accepted} emits taken ({accepted / sendSeconds:F0}/s), {refused} refused while the queue was full;");
        Console.WriteLine($"  {stored} stored by the server, {stored / allSeconds:F0} events/s until the last one was in the database");
        runtime.Quit();
        try { Directory.Delete(folder, recursive: true); } catch (IOException e) { Console.Error.WriteLine($"Left behind {folder}: {e.Message}"); }
        return stored == accepted ? 0 : 1;
    }
}
