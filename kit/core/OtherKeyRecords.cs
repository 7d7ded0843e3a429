using System.Security.Cryptography;
using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>
/// Records stored under another cipher key (the key was changed, or the kept key file removed) can be neither read nor
/// found under their names. Rather than leave them where they would silently be passed over, they are moved aside in the
/// store, under their stored names with a suffix, and the change is logged once: the records start anew.
/// </summary>
static class OtherKeyRecords
{
    public const string AsideSuffix = ".other-key";

    public static void KeepAside()
    {
        var store = Preferences.Store;
        var others = store.Keys.Where(key => IsRecord(key, store.GetString(key)) && !IsOurs(key)).ToList();
        if (others.Count == 0) return;
        foreach (string key in others)
        {
            store.SetString(key + AsideSuffix, store.GetString(key));
            store.DeleteKey(key);
        }
        store.Save();
        Log.Error($"{others.Count} stored kit record(s) were written with another cipher key ({CipherKey.Variable} changed, or the data folder's {CipherKey.FileName} file removed) and cannot be read: kept aside under their stored names + \"{AsideSuffix}\"; the session token and launch count start anew");
    }

    /// <summary>A record's stored name and value are both the Base64 of whole cipher blocks; no other entry is.</summary>
    static bool IsRecord(string key, string value) => IsCipherText(key) && IsCipherText(value);

    static bool IsCipherText(string text)
    {
        if (text.Length == 0 || text.Length % 4 != 0) return false;
        // A stored value may be as large as the preferences file: only a short one goes on the stack.
        Span<byte> bytes = text.Length <= 1024 ? stackalloc byte[text.Length] : new byte[text.Length];
        return Convert.TryFromBase64String(text, bytes, out int length) && length > 0 && length % 8 == 0;
    }

    /// <summary>Stored by this key: its name deciphers to text. A foreign key's block deciphers with valid padding only
    /// now and then, and to text even less often.</summary>
    static bool IsOurs(string storedName)
    {
        try { return !EncryptUtils.Decrypt(storedName).Contains('\uFFFD'); }
        catch (CryptographicException) { return false; }
    }
}
