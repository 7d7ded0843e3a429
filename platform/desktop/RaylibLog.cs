using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop;

/// <summary>The window library's own messages go through our log at our levels: its warnings as information, its
/// errors as errors; its chatter (every extension and texture it loads) not at all.</summary>
static unsafe class RaylibLog
{
    static bool _routed;

    /// <summary>Call before the first call that opens anything of the library (window or audio).</summary>
    public static void Route()
    {
        if (_routed) return;
        _routed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    // The library may call from its audio thread as well as the main one; the log takes lines from any thread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            string text = Logging.GetLogMessage((IntPtr)format, (IntPtr)arguments);
            if (level >= (int)TraceLogLevel.Error) Log.Error($"Raylib: {text}");
            else Log.Info($"Raylib: WARNING: {text}");
        }
        catch (Exception e)
        {
            // Nothing may leave a callback from native code.
            Log.Error($"Raylib: a message could not be read: {e.Message}");
        }
    }
}
