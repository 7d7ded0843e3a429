using System.Text;

namespace Gearfall.Platform;

/// <summary>
/// Errors the game drops without a word on purpose. They stay out of the game's log, but the first one of each place
/// goes to a diagnostics file (the app keeps it in the data folder's logs), with its stack, so that a developer can
/// still find it.
/// </summary>
public static class Dropped
{
    public const string FileName = "diagnostics.log";
    static readonly HashSet<string> Places = new();

    /// <summary>The file the first error of each place is written to; none until the app sets it.</summary>
    public static string? FilePath { get; set; }

    public static void Note(string place, Exception error)
    {
        lock (Places)
        {
            if (FilePath == null || !Places.Add(place)) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                WholeLines.Append(file, Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {place}: {error}\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
