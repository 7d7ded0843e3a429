using System.Security.Cryptography;
using System.Text;

namespace Gearfall.Kit;

/// <summary>
/// The text cipher of stored records: two-key Triple DES (the MD5 of the key text), ECB, PKCS#7, Base64.
/// Stored records depend on exactly this form; it is kept for them, not chosen as a modern cipher.
/// </summary>
public static class EncryptUtils
{
    static string Key => CipherKey.Current();

    public static string Encrypt(string text)
    {
        using var cipher = CreateCipher(Key);
        return Convert.ToBase64String(cipher.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    public static string Decrypt(string cipher)
    {
        byte[] bytes = Convert.FromBase64String(cipher);
        using var tripleDes = CreateCipher(Key);
        return Encoding.UTF8.GetString(tripleDes.DecryptEcb(bytes, PaddingMode.PKCS7));
    }

    public static bool IsNullOrEmpty(string? str) => str == null || str == "";

    internal static TripleDES CreateCipher(string key)
    {
        var cipher = TripleDES.Create();
        try
        {
            // Two-key Triple DES: key 1 and key 2 from the digest, key 3 = key 1, spelt out in full.
            byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(key));
            cipher.Key = [.. digest, .. digest.AsSpan(0, 8)];
            return cipher;
        }
        catch
        {
            cipher.Dispose();
            throw;
        }
    }
}
