using System.Diagnostics;
using Gearfall.Tests;

namespace Gearfall.Bench.Session;

/// <summary>A Node server for the session benchmarks: the development session server, whose stored events it counts,
/// or a script beside this file.</summary>
sealed class BenchServer : IDisposable
{
    readonly NodeServer _server;
    readonly string? _db;

    BenchServer(string script, string? db, string[] args)
    {
        _server = new NodeServer(script, args);
        _db = db;
    }

    public int Port => _server.Port;

    public string Address => _server.Address;

    /// <summary>The session server on a database file, its rate limit lifted unless asked to keep it.</summary>
    public static BenchServer Session(string db, bool unlimited = true) =>
        new(Path.Combine(NodeServer.RepoRoot, "server", "server.js"), db, ["--data", db, .. unlimited ? new[] { "--rate", "10000000", "--burst", "10000000" } : []]);

    /// <summary>A script of this folder, e.g. the flood server.</summary>
    public static BenchServer Script(string name, params string[] args) => new(Path.Combine(NodeServer.RepoRoot, "bench", "Session", name), null, args);

    public int Count(string text) => _server.Lines().Count(l => l.Contains(text));

    public string? Last(string prefix) => _server.Lines().LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Kill() => _server.Kill();

    public void Restart() => _server.Restart();

    /// <summary>Rows in the server's event table, read by a second connection to its database.</summary>
    public long StoredEvents()
    {
        var info = new ProcessStartInfo("node", ["-e", "const D=require('better-sqlite3');const d=new D(process.argv[1],{readonly:true});console.log(d.prepare('select count(*) n from events').get().n)", _db!])
        { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = Path.Combine(NodeServer.RepoRoot, "server") };
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return long.Parse(output.Trim());
    }

    /// <summary>Waits until the stored count stops changing for half a second; answers it.</summary>
    public long SettledEvents()
    {
        long last = -1, now;
        while ((now = StoredEvents()) != last)
        {
            last = now;
            Thread.Sleep(500);
        }
        return now;
    }

    public void Dispose() => _server.Dispose();
}
