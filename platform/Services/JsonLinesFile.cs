using System.Text;

namespace Gearfall.Platform.Services;

/// <summary>
/// Appends one line per record, from any thread. At the size limit the file becomes NAME.1 (replacing the older one).
/// A file that cannot be written is reported once; the records after that are dropped.
/// </summary>
public sealed class JsonLinesFile(string path, long maxBytes = JsonLinesFile.DefaultMaxBytes)
{
    public const long DefaultMaxBytes = 1024 * 1024;

    readonly object _gate = new();
    bool _failed;

    public string Path { get; } = path;

    public string RotatedPath => Path + ".1";

    public void Append(string line)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
                var info = new FileInfo(Path);
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > maxBytes) File.Move(Path, RotatedPath, overwrite: true);
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                Log.Error($"Cannot write {Path} ({e.Message}); going on without it");
            }
        }
    }
}
