namespace Gearfall.Platform;

public enum LogLevel { Info, Error }

/// <summary>The app log: information and error lines to the console, a file and any attached listener. The console and
/// the file are the process's; a listener hears only the lines of its own flow (the test or run that attached it, and
/// the threads that flow starts), so that runs side by side in one process do not hear each other.</summary>
public static class Log
{
    static readonly object Gate = new();
    static FileStream? _file;
    static string? _filePath;
    static int _linesLost;
    static long _fileBytes;
    static readonly AsyncLocal<Capture?> Flow = new();

    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A log file past this size, at start or during a run, is moved to NAME.1, so the log stays bounded
    /// however much is written.</summary>
    public const long RotateBytes = 4L << 20;

    /// <summary>Sends lines to a file as well (appended, whole lines only); a file that cannot be opened is reported once and
    /// skipped. A line that cannot be written (a full disk) is reported once; writing resumes when it can, saying how
    /// many lines were lost.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var existing = new FileInfo(path);
                if (existing.Exists && existing.Length > RotateBytes) File.Move(path, path + ".1", overwrite: true);
                _file = OpenForAppend(path);
                _filePath = path;
                _linesLost = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[error] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; _filePath = null; }
    }

    /// <summary>Gives the calling flow its own listeners, unless it has them already: threads started from here on share
    /// them. A runtime does this when it is made, so that a listener added later still hears its threads.</summary>
    internal static void BeginCapture() => Flow.Value ??= new Capture();

    /// <summary>Adds a listener to this flow's lines (tests capture lines this way); dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        BeginCapture();
        return Flow.Value!.Add(listener);
    }

    static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            string line = $"{Stamp()} [{(level == LogLevel.Error ? "error" : "info")}] {message}";
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            if (_filePath != null) WriteToFile(line);
        }
        Flow.Value?.Deliver(level, message);
    }

    static void WriteToFile(string line)
    {
        try
        {
            // After a failure the file is opened afresh: it may have been replaced, or its disk freed.
            if (_fileBytes > RotateBytes) Rotate();
            _file ??= OpenForAppend(_filePath!);
            if (_linesLost > 0) Append($"{Stamp()} [error] {_linesLost} log lines were lost while {_filePath} could not be written\n");
            Append(line + "\n");
            _linesLost = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file?.Dispose();
            _file = null;
            if (_linesLost++ == 0) Console.Error.WriteLine($"{Stamp()} [error] cannot write the log file {_filePath} ({e.Message}); trying again with each line");
        }
    }

    static FileStream OpenForAppend(string path)
    {
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _fileBytes = file.Length;
        return file;
    }

    static void Append(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        WholeLines.Append(_file!, bytes);
        _fileBytes += bytes.Length;
    }

    /// <summary>Moves the full file aside (replacing the one before) and starts a new one.</summary>
    static void Rotate()
    {
        _file?.Dispose();
        _file = null;
        _fileBytes = 0;
        // A file that cannot be moved is written on; the move is tried again after as many bytes more.
        try { File.Move(_filePath!, _filePath + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Stamp()} [error] cannot move the full log file {_filePath} aside ({e.Message})");
        }
    }

    static string Stamp() => $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ}";

    /// <summary>The listeners of one flow.</summary>
    sealed class Capture
    {
        readonly object _gate = new();
        volatile Action<LogLevel, string>[] _listeners = Array.Empty<Action<LogLevel, string>>();

        public IDisposable Add(Action<LogLevel, string> listener)
        {
            lock (_gate) _listeners = [.. _listeners, listener];
            return new Subscription(this, listener);
        }

        public void Remove(Action<LogLevel, string> listener)
        {
            lock (_gate) _listeners = _listeners.Where(l => l != listener).ToArray();
        }

        public void Deliver(LogLevel level, string message)
        {
            foreach (var l in _listeners) l(level, message);
        }
    }

    sealed class Subscription(Capture capture, Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose() => capture.Remove(listener);
    }
}
