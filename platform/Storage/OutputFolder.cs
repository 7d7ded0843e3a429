namespace Gearfall.Platform;

/// <summary>The folder of a file named on the command line (a screenshot): only its last folder is made when missing,
/// so a mistyped path leaves no trail of folders behind.</summary>
public static class OutputFolder
{
    /// <summary>Throws IOException saying which folder is missing or why the last one cannot be made.</summary>
    public static void Prepare(string file)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder == null || Directory.Exists(folder)) return;
        if (Path.GetDirectoryName(folder) is { } parent && !Directory.Exists(parent))
            throw new IOException($"the folder {parent} does not exist (only a missing last folder, {Path.GetFileName(folder)}, is made)");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"its folder {folder} cannot be made: {e.Message}", e);
        }
    }
}
