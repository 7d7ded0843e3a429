/*
 * Checks the error numbers in SystemErrors by asking the running system for its message for each
 * and matching the wording. On Windows the check ends after LockHeld.
 */
using System.Runtime.InteropServices;

namespace Gearfall.Platform.Tests.Storage;

public class SystemErrorsTests
{
    /// <summary>The numbers told apart are the running system's own: its words for them say what each stands for.</summary>
    [Fact]
    public void TheErrorNumbersAreThoseOfTheRunningSystem()
    {
        Assert.Matches("(?i)temporarily unavailable|used by another process", Words(SystemErrors.LockHeld));
        if (OperatingSystem.IsWindows()) return;
        Assert.Matches("(?i)no space left", Words(SystemErrors.ENOSPC));
        Assert.Matches("(?i)quota", Words(SystemErrors.QuotaExceeded));
        Assert.True(SystemErrors.IsDiskFull(SystemErrors.ENOSPC) && SystemErrors.IsDiskFull(SystemErrors.QuotaExceeded));
        Assert.Matches("(?i)file too large", Words(SystemErrors.EFBIG));
        Assert.Matches("(?i)read-only file system", Words(SystemErrors.EROFS));
        Assert.Matches("(?i)is a directory", Words(SystemErrors.EISDIR));
    }

    /// <summary>
    /// On Windows the low 16 bits of an HResult hold the system's error code: 0x80070020 becomes
    /// 0x20, a sharing violation. Elsewhere the number is passed on as it is.
    /// </summary>
    static string Words(int hResult) => Marshal.GetPInvokeErrorMessage(OperatingSystem.IsWindows() ? hResult & 0xFFFF : hResult);
}
