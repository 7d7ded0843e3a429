using System.Text;

namespace Gearfall.Platform.Services;

/// <summary>
/// Appends one line per record, from any thread. At the size limit the file becomes NAME.1 (replacing the older one).
/// Records land whole. A record that cannot be written (a full disk) is dropped and reported once; writing resumes when
/// it can, saying how many were lost. A file that keeps no records writes nothing.
/// </summary>
public sealed class JsonLinesFile(string path, long maxBytes = JsonLinesFile.DefaultMaxBytes, bool keepsRecords = true)
{
    public const long DefaultMaxBytes = 1024 * 1024;

    readonly object _gate = new();
    int _lost;

    public string Path { get; } = path;

    public string RotatedPath => Path + ".1";

    /// <summary>A file of the data folder, kept unless the folder is read-only.</summary>
    public static JsonLinesFile InDataFolder(string name) => new(DataFolder.File(name), keepsRecords: DataFolder.KeepsFiles);

    public void Append(string line)
    {
        if (!keepsRecords) return;
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
                var info = new FileInfo(Path);
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > maxBytes) File.Move(Path, RotatedPath, overwrite: true);
                using var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
                WholeLines.Append(stream, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_lost++ == 0) Log.Error($"Cannot write {Path} ({e.Message}); records are dropped until it can be written");
                return;
            }
            if (_lost > 0)
            {
                Log.Info($"Writing {Path} again; {_lost} records were lost");
                _lost = 0;
            }
        }
    }
}
