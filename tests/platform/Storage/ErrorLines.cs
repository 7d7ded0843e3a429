namespace Gearfall.Platform.Tests.Storage;

/// <summary>The error lines logged while it is alive, from any thread.</summary>
sealed class ErrorLines : IDisposable
{
    readonly List<string> _lines = new();
    readonly IDisposable _listener;

    public ErrorLines() => _listener = Log.Listen((level, line) => { if (level == LogLevel.Error) lock (_lines) _lines.Add(line); });

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Dispose() => _listener.Dispose();
}
