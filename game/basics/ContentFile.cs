using System.Globalization;
using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Reads the world's content files; a missing or damaged file is logged and answers null.</summary>
public static class ContentFile
{
    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Plain records such as the weapons' upgrade caps are read by their fields.
        IncludeFields = true,
        // An explicit null where the file must hold a value makes the file unreadable instead of crashing its reader later.
        RespectNullableAnnotations = true,
    };

    public static T? Read<T>(string path, string fallback) where T : class
    {
        string? text = Resources.LoadText(path);
        if (text == null)
        {
            Log.Error($"World file {path} is missing; {fallback}");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException("empty document");
        }
        catch (JsonException e)
        {
            Log.Error($"World file {path} is unreadable ({e.Message}); {fallback}");
            return null;
        }
    }

    /// <summary>Reads the file as `type` and throws the result away, so that the first real read finds its reader
    /// ready; false when it is missing or unreadable (the real read says so in the log).</summary>
    public static bool Warm(string file, Type type)
    {
        try
        {
            JsonSerializer.Deserialize(BoundedFile.ReadAllText(file, Resources.MaxTextBytes), type, Json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            return false;
        }
    }

    /// <summary>The entries of a list that are present; each null entry (which the reader lets through) is logged and left out.</summary>
    public static List<T> Present<T>(List<T> entries, string where) where T : class
    {
        var present = new List<T>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is { } entry) present.Add(entry);
            else Log.Error($"{where}: entry {i + 1} is empty; left out");
        }
        return present;
    }

    /// <summary>The value when it is a number within [min, max]; otherwise the fallback, logged.</summary>
    public static float Within(float value, float min, float max, float fallback, string where, string what)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Error($"{where}: {what} {value} is outside {min} to {max}; using {fallback}");
        return fallback;
    }

    /// <summary>The first `max` entries, the rest logged and left out.</summary>
    public static List<T> AtMost<T>(List<T> entries, int max, string where)
    {
        if (entries.Count <= max) return entries;
        Log.Error($"{where}: {entries.Count} entries, more than the limit of {max}; the ones after it are left out");
        return entries.GetRange(0, max);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; anything else is logged and gives the fallback.</summary>
    public static Color ParseColor(string text, Color fallback, string where)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        Log.Error($"{where}: colour \"{text}\" is not #RRGGBB or #RRGGBBAA; using the default");
        return fallback;
    }
}
