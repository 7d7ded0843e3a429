using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gearfall.Platform.Tests.Desktop;

/// <summary>A virtual X server of the tests' own, on a display number the server picks free. A watcher ends it when
/// its input closes: at Dispose, or when the test process goes, even one that was killed.</summary>
sealed class VirtualDisplay : IDisposable
{
    readonly Process _watcher;
    bool _disposed;

    /// <param name="serverOptions">More options of the X server (e.g. "-maxclients", "64").</param>
    public VirtualDisplay(int width = 1080, int height = 1920, params string[] serverOptions)
    {
        // Xvfb writes its display number to the watcher's standard output once it accepts connections.
        const string script = """
            Xvfb -displayfd 1 -screen 0 "$1" -nolisten tcp "${@:2}" 2>/dev/null </dev/null &
            server=$!
            cat >/dev/null
            kill "$server" 2>/dev/null
            """;
        var start = new ProcessStartInfo("bash") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-c", script, "bash", $"{width}x{height}x24" }.Concat(serverOptions)) start.ArgumentList.Add(a);
        _watcher = Process.Start(start)!;
        _watcher.ErrorDataReceived += (_, _) => { };
        _watcher.BeginErrorReadLine();
        var number = _watcher.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || number.Result is not { } n || !int.TryParse(n.Trim(), out _))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = ":" + n.Trim();
    }

    /// <summary>The DISPLAY value, e.g. ":3".</summary>
    public string Name { get; } = "";

    public static bool Installed => WindowSkip.OnPath("Xvfb");

    /// <summary>Runs xdotool on this display and answers its output.</summary>
    public string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish");
        }
        return output.Result.Trim();
    }

    /// <summary>Ends the server (a test may end it early, as a crash of the server would).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _watcher.StandardInput.Close();
        if (!_watcher.WaitForExit(5000)) _watcher.Kill(entireProcessTree: true);
        _watcher.Dispose();
    }
}

/// <summary>The display every window test of this process opens on: a virtual one started for the process, never the
/// one DISPLAY named when the tests began (a developer's desktop, where other windows would cover the test's).</summary>
static class TestDisplay
{
    /// <summary>Why window tests cannot run here; null once the display is up and DISPLAY names it.</summary>
    public static string? Problem { get; private set; }

    // At load, before any test is found or run: a test runner may find the tests in one process and run them in
    // another, and a window must never see the DISPLAY the runner was given.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start() => Problem = StartDisplay();

    static string? StartDisplay()
    {
        // Nothing is left to a display the tests did not start.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        if (OperatingSystem.IsLinux()) unsetenv("DISPLAY");
        if (!VirtualDisplay.Installed) return "Xvfb is not installed (apt-get install -y xvfb): window tests run on a virtual display of their own";
        try
        {
            var display = new VirtualDisplay();
            // Both environments: the process's own (read by child processes and the display check) and the C
            // library's, which the window library reads.
            Environment.SetEnvironmentVariable("DISPLAY", display.Name);
            if (OperatingSystem.IsLinux()) setenv("DISPLAY", display.Name, 1);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int unsetenv(string name);
}
