namespace Gearfall.Platform;

/// <summary>Typed key-value preferences held in memory; a key holds one int, float or string at a time.</summary>
public class PreferenceStore
{
    readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var value) && value is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _entries.TryGetValue(key, out var value) && value is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var value) && value is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _entries[key] = value;

    public void SetFloat(string key, float value) => _entries[key] = value;

    public void SetString(string key, string value) => _entries[key] = value ?? "";

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    public void DeleteKey(string key) => _entries.Remove(key);

    public void DeleteAll() => _entries.Clear();

    /// <summary>Writes the entries where they are kept; an in-memory store keeps nothing.</summary>
    public virtual void Save() { }

    /// <summary>Takes the entries as they stand and writes them off the calling thread, after any earlier such save; the
    /// task ends with the write. A save (<see cref="Save"/>) waits for it first.</summary>
    public virtual Task SaveInBackground()
    {
        Save();
        return Task.CompletedTask;
    }

    /// <summary>Why the last save failed, or null when it worked (or nothing was to be written).</summary>
    public virtual string? SaveFailure => null;

    protected IReadOnlyDictionary<string, object> Entries => _entries;
}
