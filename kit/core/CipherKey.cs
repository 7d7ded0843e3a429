using System.Security.Cryptography;
using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>
/// The cipher's key text: from the deployment's environment, else one generated for this install and kept in the
/// data folder, readable by its owner only, so that records written in one run can be read in the next.
/// </summary>
static class CipherKey
{
    public const string Variable = "GEARFALL_CIPHER_KEY";
    public const string FileName = "cipher-key";
    const int Length = 20;
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    // The key read or made for a data folder, once per runtime.
    static readonly PerRuntime<Kept> KeptKey = new();

    public static string Current()
    {
        string? configured = Environment.GetEnvironmentVariable(Variable)?.Trim();
        if (!string.IsNullOrEmpty(configured)) return configured;
        string file = DataFolder.File(FileName);
        if (KeptKey.Value is not { } kept || kept.File != file) KeptKey.Value = kept = new Kept(file, LoadOrCreate(file));
        return kept.Key;
    }

    sealed record Kept(string File, string Key);

    static string LoadOrCreate(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                string kept = BoundedFile.ReadAllText(file, MaxFileBytes).Trim();
                if (kept.Length > 0)
                {
                    KeepOwnerOnly(file);
                    return kept;
                }
                Log.Error($"The cipher key file {file} is empty; a new key is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"The cipher key file {file} is unreadable ({e.Message}); a new key is made");
        }
        string key = new(RandomNumberGenerator.GetItems<char>(Alphabet, Length));
        // Nothing saved in this run is kept in a read-only folder, so there is nothing the key would be needed for later.
        if (!DataFolder.KeepsFiles) return key;
        try { WriteOwnerOnly(file, key); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The cipher key cannot be kept in {file} ({e.Message}); records saved in this run will not be readable in the next");
        }
        return key;
    }

    const long MaxFileBytes = 4096;
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>A kept key others can read is tightened to its owner (logged, so a changed mode is not a mystery).</summary>
    static void KeepOwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(file);
        if ((mode & ~OwnerOnly) == 0) return;
        try
        {
            File.SetUnixFileMode(file, mode & OwnerOnly);
            Log.Info($"The cipher key file {file} was readable by others ({Convert.ToString((int)mode, 8)}); it is now its owner's only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The cipher key file {file} is readable by others and its mode cannot be changed ({e.Message})");
        }
    }

    static void WriteOwnerOnly(string file, string key)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(file, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(key);
        // An older file keeps its mode on re-creation: tighten it too.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
