using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gearfall.Platform;

namespace Gearfall.Desktop;

/// <summary>
/// Notices the X server going away (killed, or the connection broken) and keeps the X library from ending the process
/// there and then, which would skip the quit path and lose the progress of that moment: told so, the library carries on
/// with the connection marked broken (its calls on it do nothing) and the host ends the run the ordinary way.
/// </summary>
/// <remarks>The library asks a handler of every connection before it would end the process (libX11 1.7 and later): each
/// connection of ours is watched, the window's among them.</remarks>
static unsafe partial class XConnectionLoss
{
    const string X11 = "libX11.so.6", Gl = "libGL.so.1";
    static int _lost;
    static bool _unsupported;

    /// <summary>True once a watched connection has broken, until the next window is watched.</summary>
    public static bool Lost => Volatile.Read(ref _lost) != 0;

    /// <summary>Watches the window's connection: the one its drawing context, current on this thread, was made on.</summary>
    public static void WatchWindow()
    {
        if (!OperatingSystem.IsLinux()) return;
        Volatile.Write(ref _lost, 0);
        nint display;
        try { display = glXGetCurrentDisplay(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { display = 0; }
        if (display == 0)
        {
            Log.Info("The window's X connection is not known: losing the X server would end the game without saving");
            return;
        }
        Watch(display);
    }

    /// <summary>Watches one more connection of ours.</summary>
    public static void Watch(nint display)
    {
        if (_unsupported) return;
        try
        {
            XSetIOErrorExitHandler(display, &OnBroken, 0);
            // Process-wide: the library's own handler would end the process before asking the connection's.
            XSetIOErrorHandler(&OnIOError);
        }
        catch (EntryPointNotFoundException)
        {
            _unsupported = true;
            Log.Info("The X library here is older than 1.7: losing the X server ends the game without saving");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnIOError(nint display)
    {
        Noticed();
        return 0;
    }

    // Returning, instead of ending the process, is what marks the connection broken and lets the caller go on.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnBroken(nint display, nint data) => Noticed();

    static void Noticed()
    {
        if (Interlocked.Exchange(ref _lost, 1) != 0) return;
        // Nothing may leave a callback from native code.
        try { Log.Error($"The connection to the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} was lost: the game quits, saving its progress"); }
        catch (Exception e) { Dropped.Note("XConnectionLoss log", e); }
    }

    [LibraryImport(X11)] private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
    [LibraryImport(X11)] private static partial void XSetIOErrorExitHandler(nint display, delegate* unmanaged[Cdecl]<nint, nint, void> handler, nint data);
    [LibraryImport(Gl)] private static partial nint glXGetCurrentDisplay();
}
