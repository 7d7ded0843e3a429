/*
 * Maps int, float, bool, string and DateTime values onto the preference store's int, float and
 * string entries, with bools as 1 or 0 and dates as culture-independent text. Read creates a
 * missing key through Write.
 */
using System.Globalization;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Typed reads and writes over the preference store; a read of a missing key stores its default first.</summary>
public static class DataWriter
{
    /// <summary>
    /// The value is stored only under an existing key; the first write of a key stores
    /// defaultValue, so read a key before writing it, as GameData does on loading.
    /// </summary>
    public static void Write<T>(string key, T value, T defaultValue) => Store(key, Preferences.HasKey(key) ? value : defaultValue);

    public static T Read<T>(string key, T value, T defaultValue)
    {
        if (!Preferences.HasKey(key)) Write(key, value, defaultValue);
        // Still missing when Store has no case for what it was given, such as a long or a null
        // string.
        if (!Preferences.HasKey(key)) return default!;
        // The type of default(T) picks the case; default(string) is null and matches no type
        // pattern, hence the typeof test.
        object? stored = default(T) switch
        {
            int => Preferences.GetInt(key),
            float => Preferences.GetFloat(key),
            bool => Preferences.GetInt(key) == 1,
            DateTime => ParseDate(Preferences.GetString(key)),
            _ when typeof(T) == typeof(string) => Preferences.GetString(key),
            _ => null,
        };
        return stored is T typed ? typed : default!;
    }

    static void Store<T>(string key, T value)
    {
        switch (value)
        {
            case int i: Preferences.SetInt(key, i); break;
            case float f: Preferences.SetFloat(key, float.Parse(f.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)); break;
            case string s: Preferences.SetString(key, s); break;
            case bool b: Preferences.SetInt(key, b ? 1 : 0); break;
            case DateTime d: Preferences.SetString(key, d.ToString(CultureInfo.InvariantCulture)); break;
        }
    }

    static DateTime ParseDate(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : default;
}
