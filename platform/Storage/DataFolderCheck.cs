namespace Gearfall.Platform;

/// <summary>What a data folder allows, checked before anything is written to it.</summary>
public enum DataFolderState { Writable, ReadOnly }

public static class DataFolderCheck
{
    /// <summary>Makes the folder when missing and tells whether files can be written in it; throws IOException with the
    /// reason when it is not a folder or cannot be made.</summary>
    public static DataFolderState Prepare(string folder)
    {
        if (File.Exists(folder)) throw new IOException($"{folder} is a file, not a folder");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"{folder} cannot be made: {e.Message}", e);
        }
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return DataFolderState.Writable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DataFolderState.ReadOnly;
        }
    }
}
