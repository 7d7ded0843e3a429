namespace Gearfall.Platform;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is using, so two copies cannot overwrite each other's
/// progress. The lock is the operating system's on an open file: it goes with the process, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gearfall.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock of the folder, or null when another process holds it. Throws IOException saying what is wrong
    /// and what to do when the lock file cannot serve (a folder, a pipe or a link in its place, or a file that cannot
    /// be opened).</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        var entry = new FileInfo(path);
        // Followed, a link would lock (or create) some other file, or a device that locks nothing.
        if (entry.LinkTarget is { } target)
            throw Unusable(path, LinkLeadsSomewhere(entry) ? $"is a link to {target}, not a plain file" : $"is a link to {target}, which does not exist");
        if (Directory.Exists(path)) throw Unusable(path, "is a folder, not a plain file", "rm -r");
        try { return Writable(path); }
        catch (UnauthorizedAccessException)
        {
            // Not ours to write (made by a run as another user, or immutable): a lock needs only reading.
            return ReadOnly(path);
        }
        catch (IOException e) when (HeldElsewhere(e)) { return null; }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            throw Unusable(path, $"cannot be used as a lock: {Why(e)}");
        }
    }

    static bool LinkLeadsSomewhere(FileInfo link)
    {
        try { return link.ResolveLinkTarget(returnFinalTarget: true)?.Exists == true; }
        catch (IOException) { return false; }
    }

    static DataFolderLock Writable(string path)
    {
        // Unbuffered: a write that failed must not be tried again when the lock is let go.
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        // A pipe in its place opens, but is no file to lock.
        if (!file.CanSeek)
        {
            file.Dispose();
            throw new NotSupportedException("it is not a plain file (a pipe or a device)");
        }
        try
        {
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
        }
        // The process id is for people only; the lock holds without it (a full disk).
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException) { Dropped.Note("DataFolderLock process id", e); }
        return new DataFolderLock(file);
    }

    static DataFolderLock? ReadOnly(string path)
    {
        try
        {
            var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            Log.Info($"The lock file {path} cannot be written (another user's, or immutable); read, it locks the data folder all the same");
            return new DataFolderLock(file);
        }
        catch (IOException e) when (HeldElsewhere(e)) { return null; }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw Unusable(path, $"cannot be opened ({Why(e)}): another user made it, perhaps a run with sudo", "sudo rm");
        }
    }

    static bool HeldElsewhere(IOException e) => e.HResult == SystemErrors.LockHeld;

    /// <summary>The system's own words, without the path the runtime wraps them in.</summary>
    static string Why(Exception e) => e.InnerException?.Message ?? e.Message;

    static IOException Unusable(string path, string what, string remove = "rm") =>
        new($"the lock file {path} {what}; remove it ({remove} '{path}') and start the game again");

    public void Dispose() => _file.Dispose();
}
