namespace Gearfall.Platform;

/// <summary>
/// The system's error numbers that storage tells apart, as the runtime keeps them in an IOException's HResult: errno on
/// Linux and macOS, which number some of them differently, and the error code as an HRESULT on Windows.
/// </summary>
static class SystemErrors
{
    static readonly bool Windows = OperatingSystem.IsWindows(), Mac = OperatingSystem.IsMacOS() || OperatingSystem.IsMacCatalyst();

    // The same numbers on Linux and macOS.
    public const int EISDIR = 21, EFBIG = 27, ENOSPC = 28, EROFS = 30;

    /// <summary>Another open file holds the lock asked for: EWOULDBLOCK; a sharing violation on Windows.</summary>
    public static readonly int LockHeld = Windows ? FromWin32(32) : Mac ? 35 : 11;

    /// <summary>Over the user's disk quota: EDQUOT.</summary>
    public static readonly int QuotaExceeded = Mac ? 69 : 122;

    /// <summary>No room left for the write: the disk is full or the quota reached.</summary>
    public static bool IsDiskFull(int hResult) =>
        Windows ? hResult == FromWin32(112) || hResult == FromWin32(39) : hResult == ENOSPC || hResult == QuotaExceeded;

    /// <summary>The HRESULT the runtime makes of a Windows error code.</summary>
    static int FromWin32(int code) => unchecked((int)0x80070000) | code;
}
