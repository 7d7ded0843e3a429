/*
 * Starts the app in the background so that a test can act while it runs, where AppProcess waits
 * for the end. Output from both streams gathers in one shared queue, which WaitForLine polls and
 * the error messages quote. A test usually waits for a line that shows the app is ready, sends a
 * signal, then waits for the exit code, and disposes of the object last.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gearfall.App.Tests;

/// <summary>The app running as its own process, its output collected line by line, stopped by a signal of the test's
/// choice.</summary>
sealed class RunningApp : IDisposable
{
    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    readonly Process _process;
    /// <summary>
    /// The stream handlers add lines on other threads while the test reads them, so the collection
    /// has to allow both at once.
    /// </summary>
    readonly ConcurrentQueue<string> _lines = new();

    public RunningApp(string folder, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gearfall.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        _process = new Process { StartInfo = start };
        // A null marks the end of a stream and is not a line. Order is kept within each stream,
        // but not between the two.
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output => string.Join('\n', _lines);

    /// <summary>Waits until a line containing the text has been written.</summary>
    public void WaitForLine(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        // Each pass searches from the first line, so text written before the call counts too.
        while (!_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            // Gives up at once when the app has ended, instead of sitting out the whole timeout.
            if (_process.HasExited) throw new InvalidOperationException($"the app ended before writing '{text}':\n{Output}");
            if (watch.Elapsed > timeout) throw new TimeoutException($"no line with '{text}' within {timeout}:\n{Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// kill answers 0 when the signal was sent, so a process that no longer exists fails the test
    /// here.
    /// </summary>
    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    /// <summary>The exit code, once the process has ended within the time given.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not end within {timeout}:\n{Output}");
        }
        // The wait with a timeout can return before the last output has been handled; this one
        // also waits for both streams to end, so Output is complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // Disposing of a Process does not stop it, so an app still running after a failed test is
        // killed first, with its children.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
