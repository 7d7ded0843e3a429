using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>
/// A record kept encrypted in the preference store under the encrypted form of its name, loaded on first use
/// as a singleton of the runtime and written only by Save.
/// </summary>
public abstract class BasePref<T> where T : BasePref<T>, new()
{
    // Under the name enciphered with the key of the moment: the key belongs to the data folder in use.
    static string? prefName => StoreKey();
    // Each runtime loads its own from its store.
    static readonly PerRuntime<T> Loaded = new();

    static T? mInstance => Loaded.Value;

    public static T Instance => Loaded.Value ??= Load();

    /// <summary>Drops the loaded record, so the next use reads the store again (as a new run would).</summary>
    internal static void Unload() => Loaded.Value = null;

    /// <summary>Called once on a fresh record when nothing (readable) was stored.</summary>
    protected virtual void Init() { }

    /// <summary>Writes the singleton (not necessarily this object) and flushes the store.</summary>
    public void Save()
    {
        if (mInstance == null) return;
        if (prefName is not { } name)
        {
            Log.Error($"{typeof(T).Name} has no record name: not saved");
            return;
        }
        Preferences.SetString(name, EncryptUtils.Encrypt(JsonSerializer.Serialize(mInstance, RecordJson.Options)));
        Preferences.Save();
    }

    static string? StoreKey()
    {
        var pref = typeof(T).GetCustomAttribute<Pref>(inherit: false);
        return pref == null ? null : EncryptUtils.Encrypt(pref.Name);
    }

    static T Load()
    {
        string? name = prefName;
        string stored = name == null ? "" : Preferences.GetString(name, "");
        if (EncryptUtils.IsNullOrEmpty(stored)) OtherKeyRecords.KeepAside();
        else
        {
            try
            {
                return JsonSerializer.Deserialize<T>(EncryptUtils.Decrypt(stored), RecordJson.Options)
                    ?? throw new JsonException("the record is null");
            }
            catch (Exception e) when (e is FormatException or CryptographicException or JsonException)
            {
                // The damaged value stays in the store beside the record; the record starts anew.
                Preferences.SetString(name + ".damaged", stored);
                Log.Error($"Stored record {typeof(T).Name} is unreadable ({e.GetType().Name}); kept aside, starting a new record");
            }
        }
        var record = new T();
        record.Init();
        return record;
    }
}
