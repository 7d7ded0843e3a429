/*
 * Keeps a player's properties as text and parses them on request: the typed getters ask
 * GetProperty with a null default, which no TryParse accepts, so a missing key and unreadable text
 * both end in the caller's default.
 */
using System.Globalization;

namespace Gearfall.Kit;

/// <summary>A player's profile as the session server sends it; properties are text, read by type on demand.</summary>
public sealed class UserInfo
{
    public string? id;
    public int rank;
    public string? country;
    public Dictionary<string, string>? properties;

    public string? GetProperty(string key, string? def) =>
        properties != null && properties.TryGetValue(key, out var value) ? value : def;

    /// <summary>
    /// Whole numbers only: "12" gives 12, while "12.0" gives def.
    /// </summary>
    public int GetIntProperty(string key, int def) =>
        int.TryParse(GetProperty(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : def;

    /// <summary>
    /// Takes a point and an exponent but no group separators, so "1,5" gives def and not 15.
    /// </summary>
    public float GetFloatProperty(string key, float def) =>
        float.TryParse(GetProperty(key, null), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : def;

    public double GetDoubleProperty(string key, double def) =>
        double.TryParse(GetProperty(key, null), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : def;

    public bool GetBooleanProperty(string key, bool def) =>
        bool.TryParse(GetProperty(key, null), out bool v) ? v : def;
}
