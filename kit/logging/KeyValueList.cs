using System.Globalization;

namespace Gearfall.Kit;

/// <summary>Reads the kit's flat key-value lists (key1, value1, key2, value2, ...).</summary>
public static class KeyValueList
{
    /// <summary>The pairs in order; none for an absent, empty or odd-length list. Pairs with an absent key or value are left out.</summary>
    public static IEnumerable<(string Key, object Value)> Pairs(IReadOnlyList<object?>? list)
    {
        if (list == null || list.Count == 0 || list.Count % 2 != 0) yield break;
        for (int i = 0; i < list.Count; i += 2)
        {
            if (list[i] is { } key && list[i + 1] is { } value) yield return (Text(key), value);
        }
    }

    /// <summary>
    /// The pairs as a map of texts, in order; null with the reason when a key occurs twice. The caller has checked
    /// that the list holds whole pairs.
    /// </summary>
    public static Dictionary<string, string>? TextMap(IReadOnlyList<object?> list, out string? error)
    {
        var map = new Dictionary<string, string>(list.Count / 2 + 1);
        foreach (var (key, value) in Pairs(list))
        {
            if (!map.TryAdd(key, Text(value)))
            {
                error = $"the key \"{key}\" occurs twice";
                return null;
            }
        }
        error = null;
        return map;
    }

    /// <summary>The default text form of a value, independent of the machine's culture.</summary>
    public static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
