using System.Diagnostics;

namespace Gearfall.Platform.Tests.Storage;

/// <summary>Runs a system command (chattr, mkfifo) for a fixture; false when it fails or is not installed.</summary>
static class Command
{
    public static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
