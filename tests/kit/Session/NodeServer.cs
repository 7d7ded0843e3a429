using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gearfall.Tests;

/// <summary>
/// A Node server process on a free port (a script that prints "listening on HOST:PORT" first), its output lines kept
/// for reading back; it can be signalled, killed and started again on the same port. Shared by the session
/// benchmarks and the session tests.
/// </summary>
public sealed class NodeServer : IDisposable
{
    readonly string _script;
    readonly string[] _args;
    readonly List<string> _lines = new();
    Process? _process;

    public NodeServer(string script, params string[] args)
    {
        _script = script;
        _args = args;
        Start(port: 0);
    }

    public static string RepoRoot { get; } = FindRoot();

    public int Port { get; private set; }

    public int Pid => _process!.Id;

    public string Address => $"http://127.0.0.1:{Port}/socket.io/";

    /// <summary>A copy of the lines printed so far (standard error ones prefixed "stderr ").</summary>
    public List<string> Lines()
    {
        lock (_lines) return _lines.ToList();
    }

    /// <summary>Ends the process at once, as a crash would.</summary>
    public void Kill()
    {
        if (_process is not { HasExited: false } process) return;
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Starts the server again on the same port with the same arguments.</summary>
    public void Restart() => Start(Port);

    /// <summary>Sends a signal (15 asks the server to shut down; 19 and 18 freeze and thaw it); false when it failed.</summary>
    public bool Signal(int signal) => kill(_process!.Id, signal) == 0;

    public bool WaitForExit(int milliseconds) => _process!.WaitForExit(milliseconds);

    void Start(int port)
    {
        if (!Directory.Exists(Path.Combine(RepoRoot, "server", "node_modules")))
            throw new InvalidOperationException("the session server's packages are missing: run `npm ci --prefix server` (tests/run.sh does)");
        var info = new ProcessStartInfo("node")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.Combine(RepoRoot, "server"),
        };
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
        _process?.Dispose();
        _process = process;
        if (!listening.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            lock (_lines) throw new InvalidOperationException("the server did not start: " + string.Join("\n", _lines));
        }
        Port = listening.Task.Result;
    }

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
            Signal(18); // a frozen process does not die of SIGKILL until it runs
            _process.Kill();
            _process.WaitForExit();
        }
        _process?.Dispose();
    }
}
