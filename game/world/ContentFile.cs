/*
 * Turns JSON text loaded through Resources into typed objects, and colour strings into Color
 * values. Bad JSON or a malformed colour is logged and answered with a substitute, so the caller
 * carries on with null or its own default colour.
 */
using System.Globalization;
using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Reads the world's content files; a missing or damaged file is logged and answers null.</summary>
static class ContentFile
{
    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The fallback is only wording for the log entry, saying what follows from the loss; the
    /// caller must handle the null itself.
    /// </summary>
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
            // A file holding just the JSON literal null parses without error, so it is thrown into
            // the catch below and treated like malformed text.
            return JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException("empty document");
        }
        catch (JsonException e)
        {
            Log.Error($"World file {path} is unreadable ({e.Message}); {fallback}");
            return null;
        }
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; anything else is logged and gives the fallback.</summary>
    public static Color ParseColor(string text, Color fallback, string where)
    {
        // The leading # is optional: FF8000 reads the same as #FF8000.
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            // Six digits carry no alpha, so they move up one byte and gain full opacity: FF8000
            // becomes FF8000FF, unpacked as 255, 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        Log.Error($"{where}: colour \"{text}\" is not #RRGGBB or #RRGGBBAA; using the default");
        return fallback;
    }
}
