using System.Runtime.InteropServices;

namespace Gearfall.Platform;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the runtime to quit instead of ending the process, so the quit path runs (progress is
/// saved) at the end of the frame. A second signal while the first is pending ends the process as usual, for a loop
/// that no longer answers.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] Handled = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };

    readonly List<PosixSignalRegistration> _registrations = new();
    readonly Runtime _runtime;
    volatile string? _received;

    QuitSignals(Runtime runtime)
    {
        _runtime = runtime;
        foreach (var signal in Handled)
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { Log.Info($"{signal} cannot be caught on this system; it ends the app without saving"); }
        }
    }

    public static QuitSignals Listen(Runtime runtime) => new(runtime);

    /// <summary>The first signal received, or null.</summary>
    public string? Received => _received;

    void OnSignal(PosixSignalContext context)
    {
        if (_received != null) return;
        _received = context.Signal.ToString();
        context.Cancel = true;
        _runtime.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
