using System.Diagnostics;
using Gearfall.Platform;

namespace Gearfall.Bench.Session;

/// <summary>
/// Whether the events a game logs reach the session server's database: over many short launches (an event every
/// frame from the first one, so one falls in any gap around the session's opening), and over a long run with the
/// server killed and restarted again and again while the game logs at a steady pace and loses focus now and then.
/// </summary>
static class DeliveryBench
{
    public static int Launches(int launches)
    {
        string folder = Directory.CreateTempSubdirectory("gearfall-delivery-").FullName;
        using var server = BenchServer.Session(Path.Combine(folder, "session.db"), unlimited: false);
        int lossy = 0, totalLost = 0;
        for (int launch = 1; launch <= launches; launch++)
        {
            long before = server.StoredEvents();
            int early = server.Count("before init_session");
            var client = new BenchClient(Path.Combine(folder, "data"), server.Address);
            client.Tick();
            int logged = 0;
            client.Run(TimeSpan.FromSeconds(2), () => client.Logger.Log("bench_launch", new object?[] { "launch", launch, "n", logged++ }));
            client.Runtime.Quit();
            long stored = server.SettledEvents() - before;
            int lost = logged - (int)stored;
            if (lost > 0) lossy++;
            totalLost += lost;
            Console.WriteLine($"launch {launch}: {logged} logged, {stored} stored, {server.Count("before init_session") - early} dropped by the server as sent before init_session");
        }
        Console.WriteLine($"{lossy} of {launches} launches lost events ({totalLost} in all)");
        Delete(folder);
        return 0;
    }

    /// <summary>About 930 events over the run; the server is killed every eighth of it and back after a 48th; focus is
    /// lost and regained twice; the run ends through the quit path.</summary>
    public static int Outages(double seconds)
    {
        string folder = Directory.CreateTempSubdirectory("gearfall-outages-").FullName;
        using var server = BenchServer.Session(Path.Combine(folder, "session.db"), unlimited: false);
        var client = new BenchClient(Path.Combine(folder, "data"), server.Address);
        double eventEvery = seconds / 930, outageEvery = seconds / 8, downFor = seconds / 48, focusEvery = seconds / 2;
        int logged = 0, outages = 0, focusLosses = 0;
        double nextEvent = 1, nextOutage = outageEvery / 2, nextFocus = focusEvery / 3;
        double? backAt = null;
        var clock = Stopwatch.StartNew();
        client.Run(TimeSpan.FromSeconds(seconds), () =>
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now >= nextEvent)
            {
                client.Logger.Log("bench_run", new object?[] { "n", logged++ });
                nextEvent += eventEvery;
            }
            if (now >= nextOutage)
            {
                server.Kill();
                outages++;
                backAt = now + downFor;
                nextOutage += outageEvery;
            }
            if (backAt is { } at && now >= at)
            {
                server.Restart();
                backAt = null;
            }
            if (now >= nextFocus)
            {
                client.Runtime.SendAppFocus(false);
                client.Runtime.SendAppFocus(true);
                focusLosses++;
                nextFocus += focusEvery;
            }
        });
        if (backAt != null) server.Restart();
        client.Run(TimeSpan.FromSeconds(3));
        client.Runtime.Quit();
        long stored = server.SettledEvents();
        Console.WriteLine($"{seconds:F0} s with {outages} server kills ({downFor:F0} s down each) and {focusLosses} focus losses:");
        Console.WriteLine($"  {logged} events logged, {stored} stored, {logged - stored} never delivered");
        Delete(folder);
        return 0;
    }

    static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException e) { Console.Error.WriteLine($"Left behind {folder}: {e.Message}"); }
    }
}
