using System.Text.Json;

namespace Gearfall.Platform;

/// <summary>Preferences kept in a JSON file. A damaged file is moved aside (never overwritten) and the store starts empty.</summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Largest file read; a larger one is not ours and is kept aside like a damaged one.</summary>
    public const long MaxBytes = 4L << 20;

    readonly bool _keepsChanges;

    /// <summary>A store that does not keep changes reads the file and never writes it (a read-only data folder).</summary>
    public FilePreferenceStore(string path, bool keepsChanges = true)
    {
        FilePath = Path.GetFullPath(path);
        _keepsChanges = keepsChanges;
        Load();
    }

    /// <summary>The store of the data folder.</summary>
    public static FilePreferenceStore InDataFolder(bool keepsChanges = true) => new(DataFolder.File(FileName), keepsChanges);

    public string FilePath { get; }

    // Set by background writes too, read by the main loop.
    volatile string? _saveFailure;
    int _failedSaves;
    // The background writes, one after another; writes are only ever made in this order.
    Task _writes = Task.CompletedTask;

    public override string? SaveFailure => _saveFailure;

    /// <summary>A save that fails is logged once, until one works again (which is logged too): the game saves often.</summary>
    public override void Save()
    {
        if (!_keepsChanges) return;
        _writes.Wait();
        Write(PreferenceFile.Serialize(Entries));
    }

    /// <summary>For saves in play: the forced write to disk takes several milliseconds, a frame's whole budget.</summary>
    public override Task SaveInBackground()
    {
        if (!_keepsChanges) return Task.CompletedTask;
        byte[] content = PreferenceFile.Serialize(Entries);
        _writes = _writes.ContinueWith(_ =>
        {
            try { Write(content); }
            catch (Exception e) { Log.Error($"Preferences not saved to {FilePath}: {e}"); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return _writes;
    }

    void Write(byte[] content)
    {
        try { AtomicFile.Write(FilePath, content); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failedSaves++ == 0) Log.Error($"Preferences not saved to {FilePath}: {e.Message.TrimEnd('.')}; progress is not being kept until a save works");
            _saveFailure = Reason(e);
            return;
        }
        if (_failedSaves > 0) Log.Info($"Preferences saved to {FilePath} again, after {_failedSaves} failed saves");
        _failedSaves = 0;
        _saveFailure = null;
    }

    /// <summary>Short enough for a player: the log line has the whole message.</summary>
    static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "the preferences file cannot be replaced (permission denied)",
        _ when SystemErrors.IsDiskFull(e.HResult) => "the disk is full",
        { HResult: SystemErrors.EFBIG } => "the system's file-size limit is reached",
        { HResult: SystemErrors.EROFS } => "the disk is read-only",
        { HResult: SystemErrors.EISDIR } => "a folder is in the place of the preferences file",
        // The system's words without the path the runtime appends ("... : '/path'").
        _ => e.Message.Split(" : '")[0].TrimEnd('.'),
    };

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            foreach (var (key, value) in PreferenceFile.Deserialize(BoundedFile.ReadAllBytes(FilePath, MaxBytes)))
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
