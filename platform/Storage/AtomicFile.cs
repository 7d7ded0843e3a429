using System.Runtime.InteropServices;

namespace Gearfall.Platform;

/// <summary>Replaces a file so that a reader, a crash or a power cut only ever leaves the old or the new content.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary file beside the target and forces it to disk, renames it over the target, then forces
    /// the folder to disk so that the rename itself is kept. A write that fails leaves the target as it was and no
    /// temporary file behind; IOException says why.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        string temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            try { File.Delete(temporary); }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException) { Dropped.Note("AtomicFile temporary", left); }
            if (e is ArgumentOutOfRangeException refused) throw RefusedWrite.AsIOException(refused);
            throw;
        }
        if (folder != null) FlushFolder(folder);
    }

    /// <summary>fsync of the folder, where the system has one for folders; a failure costs only the durability of the
    /// rename, which has happened.</summary>
    static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(folder, O_RDONLY);
        if (fd < 0)
        {
            Dropped.Note("AtomicFile folder open", new IOException($"open {folder}: errno {Marshal.GetLastPInvokeError()}"));
            return;
        }
        if (fsync(fd) != 0) Dropped.Note("AtomicFile folder fsync", new IOException($"fsync {folder}: errno {Marshal.GetLastPInvokeError()}"));
        close(fd);
    }

    const int O_RDONLY = 0;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}
