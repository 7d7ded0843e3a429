/*
 * Forwards static calls to the store the current runtime holds and keeps no state of its own;
 * setters change memory only, until a save call.
 */
namespace Gearfall.Platform;

/// <summary>The current runtime's preference store as game code reaches it. In memory until the app opens the file store.</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on each call, so a store swapped in by Use serves the very next one.
    /// </summary>
    static PreferenceStore S => Runtime.Current.Preferences;

    public static PreferenceStore Store => S;

    /// <summary>
    /// Copies no entries: values set before the swap stay behind in the old store.
    /// </summary>
    public static void Use(PreferenceStore store) => Runtime.Current.Preferences = store;

    /// <summary>
    /// A key holding another type gives the default too: after SetFloat("a", 1f), GetInt("a", 5)
    /// returns 5.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    public static Task SaveInBackground() => S.SaveInBackground();
}
