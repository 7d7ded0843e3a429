using System.Diagnostics;
using System.Runtime.InteropServices;
using Gearfall.Platform;

namespace Gearfall.Desktop;

/// <summary>
/// A connection of our own to the X server, opened before the window and held until the window has closed. The window
/// library goes on into its drawing set-up when it could not connect, and the process dies there (a call through a
/// null pointer): a server that would refuse it is found out first, and the window is not asked for. A server refuses
/// while it resets, which it does when its last client leaves, and at its client limit; while this connection is held
/// it cannot reset, and one more connection made and let go just before shows there is room for the window's.
/// </summary>
sealed partial class XServerConnection : IDisposable
{
    const string X11 = "libX11.so.6";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(2), Retry = TimeSpan.FromMilliseconds(100);

    XServerConnection(nint display) => Display = display;

    public nint Display { get; private set; }

    /// <summary>Null, with a log line saying why, when the server named by DISPLAY does not take two connections within a
    /// short while.</summary>
    public static XServerConnection? TryOpen()
    {
        var waited = Stopwatch.StartNew();
        try
        {
            // Before any other call of the library, as it asks; the window library makes the same call later.
            XInitThreads();
            while (true)
            {
                if (TryTwo() is { } display)
                {
                    XConnectionLoss.Watch(display);
                    return new XServerConnection(display);
                }
                if (waited.Elapsed >= Patience) break;
                Thread.Sleep(Retry);
            }
        }
        catch (DllNotFoundException)
        {
            Log.Error($"The window cannot open: {X11} is not installed (Debian: apt-get install libx11-6)");
            return null;
        }
        Log.Error($"The X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} answers but takes no connection " +
                  $"for the window (it may be at its client limit, or resetting): the window cannot open");
        return null;
    }

    /// <summary>A connection kept, once a second one was also taken (and let go).</summary>
    static nint? TryTwo()
    {
        nint held = XOpenDisplay(0);
        if (held == 0) return null;
        nint room = XOpenDisplay(0);
        if (room != 0)
        {
            XCloseDisplay(room);
            return held;
        }
        XCloseDisplay(held);
        return null;
    }

    /// <summary>After the window has closed.</summary>
    public void Dispose()
    {
        if (Display == 0) return;
        XCloseDisplay(Display);
        Display = 0;
    }

    [LibraryImport(X11)] private static partial int XInitThreads();
    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
}
