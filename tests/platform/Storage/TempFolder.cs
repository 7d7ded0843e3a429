namespace Gearfall.Platform.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, removed on dispose.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("gearfall-storage-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"Left behind {Path}: {e.Message}"); }
    }
}
