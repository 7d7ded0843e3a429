using System.Runtime.InteropServices;

namespace Gearfall.Platform;

/// <summary>
/// Writes the system refuses past the file-size limit (`ulimit -f`). The system would end the process with SIGXFSZ; with
/// the signal caught the write fails with EFBIG instead, which the runtime reports as a bad argument. For the callers it
/// is a failed write like a full disk.
/// </summary>
public static class RefusedWrite
{
    const int SIGXFSZ = 25;
    static PosixSignalRegistration? _registration;

    /// <summary>From here on a write past the limit fails instead of ending the process. Call first thing at start.</summary>
    public static void FailInsteadOfEndingTheProcess()
    {
        if (OperatingSystem.IsWindows() || _registration != null) return;
        try { _registration = PosixSignalRegistration.Create((PosixSignal)SIGXFSZ, static context => context.Cancel = true); }
        catch (PlatformNotSupportedException e) { Dropped.Note("RefusedWrite signal", e); }
    }

    /// <summary>The failed write as the IOException its callers handle.</summary>
    public static IOException AsIOException(ArgumentOutOfRangeException refused) =>
        new("the file has reached the system's file-size limit", refused) { HResult = SystemErrors.EFBIG };
}
