using System.Text.Json;

namespace Gearfall.Platform;

/// <summary>Preferences kept in a JSON file. A damaged file is moved aside (never overwritten) and the store starts empty.</summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const string FileName = "preferences.json";

    public FilePreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store of the data folder.</summary>
    public static FilePreferenceStore InDataFolder() => new(DataFolder.File(FileName));

    public string FilePath { get; }

    public override void Save()
    {
        try { AtomicFile.Write(FilePath, PreferenceFile.Serialize(Entries)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences not saved to {FilePath}: {e.Message}");
        }
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            foreach (var (key, value) in PreferenceFile.Deserialize(File.ReadAllBytes(FilePath)))
            {
                switch (value)
                {
                    case int i: SetInt(key, i); break;
                    case float f: SetFloat(key, f); break;
                    case string s: SetString(key, s); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            DeleteAll();
            KeepAside(e.Message);
        }
    }

    void KeepAside(string reason)
    {
        string aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfff}-{n}";
        try
        {
            File.Move(FilePath, aside);
            Log.Error($"Preferences file {FilePath} is unreadable ({reason}); kept as {aside}; starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); starting with empty preferences");
        }
    }
}
