using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Gearfall.Kit.Tests.Session;

/// <summary>
/// A real Socket.IO server in a Node process: the development session server, or the test peer beside this file.
/// It prints what it receives ("conn {...}", "recv {...}"), which the tests read back.
/// </summary>
public sealed class NodePeer : IDisposable
{
    readonly string _script;
    readonly string[] _args;
    readonly List<string> _lines = new();
    Process? _process;

    NodePeer(string script, string[] args)
    {
        _script = script;
        _args = args;
        Start(port: 0);
    }

    public static string RepoRoot { get; } = FindRoot();

    /// <summary>The session server with its database in the given folder, tracing what it receives.</summary>
    public static NodePeer SessionServer(string folder, params string[] extra) =>
        new(Path.Combine(RepoRoot, "server", "server.js"), ["--data", Path.Combine(folder, "session.db"), "--trace", .. extra]);

    /// <summary>The test peer: echoes events and sends floods of bad messages on request.</summary>
    public static NodePeer TestPeer() => new(Path.Combine(RepoRoot, "tests", "kit", "Session", "peer.js"), []);

    public int Port { get; private set; }

    public string Address => $"http://127.0.0.1:{Port}/socket.io/";

    /// <summary>Ends the process at once, as a crash would.</summary>
    public void Kill()
    {
        _process!.Kill();
        _process.WaitForExit();
    }

    /// <summary>Asks the server to shut down (SIGTERM): it closes every connection gracefully.</summary>
    public void Terminate()
    {
        Signal(15);
        Assert.True(_process!.WaitForExit(5000), "the server did not stop on SIGTERM");
    }

    /// <summary>Freezes or thaws the process: a frozen server keeps its sockets open and sends nothing.</summary>
    public void Freeze(bool frozen) => Signal(frozen ? 19 : 18);

    /// <summary>Starts the server again on the same port with the same data.</summary>
    public void Restart() => Start(Port);

    public int Pid => _process!.Id;

    /// <summary>The connection requests seen so far: session id and query parameters.</summary>
    public List<JsonElement> Connections() => Records("conn ");

    /// <summary>The first argument of every received event of this name, in order.</summary>
    public List<JsonElement> Received(string eventName) =>
        Records("recv ").Where(r => r.GetProperty("event").GetString() == eventName)
            .Select(r => r.GetProperty("args").EnumerateArray().FirstOrDefault()).ToList();

    /// <summary>Every received event, in order.</summary>
    public List<JsonElement> Received() => Records("recv ");

    /// <summary>How the server's trace shows a token: never in clear, as the start of its hash.</summary>
    public static string TracedToken(string token) =>
        "sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)))[..12];

    public bool Saw(string text)
    {
        lock (_lines) return _lines.Any(l => l.Contains(text));
    }

    List<JsonElement> Records(string prefix)
    {
        lock (_lines)
            return _lines.Where(l => l.StartsWith(prefix)).Select(l => JsonDocument.Parse(l[prefix.Length..]).RootElement.Clone()).ToList();
    }

    void Start(int port)
    {
        if (!Directory.Exists(Path.Combine(RepoRoot, "server", "node_modules")))
            throw new InvalidOperationException("the session server's packages are missing: run `npm ci --prefix server` (tests/run.sh does)");
        var info = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(_script);
        info.ArgumentList.Add("--port");
        info.ArgumentList.Add(port.ToString());
        foreach (var a in _args) info.ArgumentList.Add(a);
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_lines) _lines.Add(e.Data);
            if (e.Data.StartsWith("listening on ")) listening.TrySetResult(int.Parse(e.Data[(e.Data.LastIndexOf(':') + 1)..]));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (_lines) _lines.Add("stderr " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;
        if (!listening.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            lock (_lines) throw new InvalidOperationException("the server did not start: " + string.Join("\n", _lines));
        }
        Port = listening.Task.Result;
    }

    void Signal(int signal) => Assert.Equal(0, kill(_process!.Id, signal));

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gearfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("cannot find the repository root");
    }

    public void Dispose()
    {
        if (_process is { HasExited: false })
        {
            Signal(18);
            _process.Kill();
            _process.WaitForExit();
        }
        _process?.Dispose();
    }
}
