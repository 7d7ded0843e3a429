/*
 * Measures what logging through ServerLogger costs the caller and how many events reach the
 * server's database. Run starts the server through ServerProcess, ticks a runtime until the socket
 * is open, times batches of Log calls, then floods Send for a fixed time and waits for the row
 * count to catch up. Everything sent before the flood is subtracted from that count, so a change
 * to the earlier phases must also change storedBefore.
 */
using System.Diagnostics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Bench.Session;

/// <summary>
/// The session client against the development session server (a Node process started here, rate limit lifted):
/// the cost and allocation of one "log" emit on the main thread, and the events per second the pair sustains,
/// sent from a 60 fps loop as fast as the client's queue takes them and counted in the server's database.
/// Needs `npm ci --prefix server`.
/// </summary>
public static class SessionBench
{
    const int Batch = 1_000, Batches = 50, SustainSeconds = 5;

    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: session (no options)");
            return 2;
        }
        Log.ToConsole = false;
        string folder = Directory.CreateTempSubdirectory("gearfall-session-bench-").FullName;
        string db = Path.Combine(folder, "session.db");
        // The using declaration kills the server when Run exits, including by an exception such as
        // the connection timeout.
        using var server = ServerProcess.Start(db);
        var runtime = new Runtime { DataFolder = Path.Combine(folder, "data") };
        var client = new SceneObject("ServerLogger").AddComponent<ServerLogger>();
        client.serverAddress = $"http://127.0.0.1:{server.Port}/socket.io/";
        var until = Stopwatch.StartNew();
        // Ticks for at least one second even if the socket opens sooner, and gives up after ten.
        while (client.SocketManager?.IsOpen != true || until.Elapsed < TimeSpan.FromSeconds(1))
        {
            runtime.Tick(HeadlessHost.FrameSeconds);
            Thread.Sleep(5);
            if (until.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no connection to the session server");
        }

        var parameters = new object?[] { "level", 12, "playing_time", 42.5, "state", "WIN" };
        // These 5,000 untimed emits warm up the code path, but they still reach the server and so
        // are counted in storedBefore.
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
            // A pause between batches, outside the timed part, gives the queue time to drain.
            Thread.Sleep(20);
        }
        times.Sort();
        Console.WriteLine($"one \"log\" emit (6 values) on the main thread, {Batches} batches of {Batch}:");
        Console.WriteLine($"  median {times[Batches / 2]:F2} us, best {times[0]:F2} us, worst {times[^1]:F2} us; {bytes.Average():F0} bytes allocated per emit");

        // 5,000 warm-up emits plus 50 batches of 1,000 make 55,000, with one database row expected
        // for each.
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
                // Only emits the client takes are counted as accepted, since the stored rows are
                // compared with that number. A refusal means the queue is full, and the short
                // sleep lets it empty instead of spinning.
                if (client.Send(Events.LOG, new Dictionary<string, string> { ["level"] = "12", ["event"] = "log_play" })) accepted++;
                else { refused++; Thread.Sleep(1); }
            }
        }
        double sendSeconds = clock.Elapsed.TotalSeconds;
        long stored;
        // Waiting is capped at 30 s, so lost events end in a mismatch and exit code 1, not in a
        // hang.
        var settle = Stopwatch.StartNew();
        while ((stored = server.StoredEvents() - storedBefore) < accepted && settle.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(200);
        // Covers sending and settling together, and the 200 ms polling and the count queries are
        // part of it, so the stored rate comes out slightly low.
        double allSeconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"sustained for {SustainSeconds} s: {accepted} emits taken ({accepted / sendSeconds:F0}/s), {refused} refused while the queue was full;");
        Console.WriteLine($"  {stored} stored by the server, {stored / allSeconds:F0} events/s until the last one was in the database");
        runtime.Quit();
        try { Directory.Delete(folder, recursive: true); } catch (IOException e) { Console.Error.WriteLine($"Left behind {folder}: {e.Message}"); }
        return stored == accepted ? 0 : 1;
    }

    sealed class ServerProcess : IDisposable
    {
        readonly Process _process;
        readonly string _db;

        ServerProcess(Process process, int port, string db)
        {
            _process = process;
            Port = port;
            _db = db;
        }

        public int Port { get; }

        public static ServerProcess Start(string db)
        {
            // Climbs from the output folder until the solution file is found; GetDirectoryName
            // returns null at the drive's root, which ends the search with an exception.
            string root = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(root, "Gearfall.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("no repository root");
            // Port 0 lets the operating system pick a free port, which the server then reports on
            // its first output line.
            var info = new ProcessStartInfo("node", [Path.Combine(root, "server", "server.js"), "--port", "0", "--data", db, "--rate", "10000000", "--burst", "10000000"])
            { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = Path.Combine(root, "server") };
            var process = Process.Start(info)!;
            // Blocks until the server prints its first line, so Start returns only once it is
            // listening. If the process exits without output the line is empty and the check below
            // throws.
            string line = process.StandardOutput.ReadLine() ?? "";
            if (!line.StartsWith("listening on ")) throw new InvalidOperationException("the server did not start: " + line);
            // Keeps draining the output without being awaited; otherwise a full pipe could block
            // the server.
            process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            // The port is whatever follows the last colon, so a line ending in ":5000" gives 5000.
            return new ServerProcess(process, int.Parse(line[(line.LastIndexOf(':') + 1)..]), db);
        }

        /// <summary>Rows in the server's event table, read by a second connection to its database.</summary>
        public long StoredEvents()
        {
            // Runs in the server's folder so that require finds better-sqlite3 there. With -e
            // there is no script path, so the database path is argv[1].
            var info = new ProcessStartInfo("node", ["-e", "const D=require('better-sqlite3');const d=new D(process.argv[1],{readonly:true});console.log(d.prepare('select count(*) n from events').get().n)", _db])
            { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(_process.StartInfo.ArgumentList[0])! };
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return long.Parse(output.Trim());
        }

        public void Dispose()
        {
            _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
