using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Bench.Session;

/// <summary>
/// A hostile server (flood.js) floods a connected session client for some seconds, with small records as fast as it
/// can or with 900 KB records 20 times a second: the client's frame times, peak memory and the log it writes.
/// </summary>
static class FloodBench
{
    public static int Run(string mode, int seconds)
    {
        string folder = Directory.CreateTempSubdirectory("gearfall-flood-").FullName;
        string logFile = Path.Combine(folder, "gearfall.log");
        using var server = BenchServer.Script("flood.js", "--mode", mode, "--seconds", seconds.ToString());
        Log.OpenFile(logFile);
        var client = new BenchClient(Path.Combine(folder, "data"), server.Address);
        long handled = 0;
        client.Logger.OnUpdateRank += _ => handled++;
        client.Logger.OnUserInfo += _ => handled++;
        client.Until(() => client.Logger.SocketManager?.IsOpen == true, TimeSpan.FromSeconds(10));
        client.FrameMs.Clear();
        client.Run(TimeSpan.FromSeconds(seconds + 3));
        long logBytes = LogBytes(logFile);
        client.Runtime.Quit();
        Log.CloseFile();
        Console.WriteLine($"flood \"{mode}\" for {seconds} s, server: {server.Last("sent ") ?? "still sending"}; {handled} records handled by the client");
        Console.WriteLine($"  {client.FrameSummary()}");
        Console.WriteLine($"  log on disk at the end: {logBytes / 1024.0:F0} KiB");
        try { Directory.Delete(folder, recursive: true); } catch (IOException e) { Console.Error.WriteLine($"Left behind {folder}: {e.Message}"); }
        return 0;
    }

    static long LogBytes(string logFile) =>
        new[] { logFile, logFile + ".1" }.Where(File.Exists).Sum(f => new FileInfo(f).Length);
}
