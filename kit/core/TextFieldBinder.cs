using System.Globalization;
using System.Reflection;

namespace Gearfall.Kit;

/// <summary>
/// Builds a settings record from key/value texts: each key that names a public field sets it, converted to the
/// field's type; other fields keep the record's built-in values and unknown keys are ignored.
/// </summary>
static class TextFieldBinder
{
    /// <summary>Throws FormatException, naming the key, when a text does not convert.</summary>
    public static T Bind<T>(IEnumerable<KeyValuePair<string, string>> texts) where T : new()
    {
        var record = new T();
        foreach (var (key, text) in texts) Apply(record, key, text);
        return record;
    }

    /// <summary>Sets the field the key names, if any; on a FormatException the record is left as it was.</summary>
    public static void Apply<T>(T record, string key, string text)
    {
        var field = typeof(T).GetField(key, BindingFlags.Public | BindingFlags.Instance);
        if (field != null) field.SetValue(record, Convert(key, text, field.FieldType));
    }

    static object Convert(string key, string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(int))
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : throw NotA(key, text, "whole number");
        if (type == typeof(float))
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                ? f : throw NotA(key, text, "decimal number");
        if (type == typeof(bool))
        {
            if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            throw NotA(key, text, "true or false");
        }
        throw new NotSupportedException($"settings field {key} has the unsupported type {type.Name}");
    }

    static FormatException NotA(string key, string text, string kind) => new($"the value \"{text}\" of {key} is not {kind}");
}
