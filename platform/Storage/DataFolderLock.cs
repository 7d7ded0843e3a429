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

    /// <summary>The lock of the folder, or null when another process holds it.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(pid);
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException) { return null; }
    }

    public void Dispose() => _file.Dispose();
}
