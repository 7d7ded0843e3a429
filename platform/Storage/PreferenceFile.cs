using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gearfall.Platform;

/// <summary>The JSON form of the preference file: one section per value type.</summary>
sealed class PreferenceFile
{
    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public Dictionary<string, int>? Ints { get; set; }
    public Dictionary<string, float>? Floats { get; set; }
    public Dictionary<string, string>? Strings { get; set; }

    public static byte[] Serialize(IReadOnlyDictionary<string, object> entries)
    {
        var file = new PreferenceFile { Ints = new(), Floats = new(), Strings = new() };
        foreach (var (key, value) in entries)
        {
            switch (value)
            {
                case int i: file.Ints[key] = i; break;
                case float f: file.Floats[key] = f; break;
                case string s: file.Strings[key] = s; break;
            }
        }
        return JsonSerializer.SerializeToUtf8Bytes(file, Options);
    }

    /// <summary>The entries of a file's bytes; throws JsonException when they are not a preference file: not an object
    /// with at least one of the sections (every file the store writes has all three), or a value of the wrong type.
    /// Other top-level keys are allowed. A byte-order mark is not damage.</summary>
    public static IEnumerable<KeyValuePair<string, object>> Deserialize(byte[] content)
    {
        var file = JsonSerializer.Deserialize<PreferenceFile>(BoundedFile.WithoutByteOrderMark(content), Options)
            ?? throw new JsonException("the file holds null");
        if (file.Ints == null && file.Floats == null && file.Strings == null)
            throw new JsonException("it has none of the sections Ints, Floats and Strings");
        var entries = new List<KeyValuePair<string, object>>();
        foreach (var (k, v) in file.Ints ?? new()) entries.Add(new(k, v));
        foreach (var (k, v) in file.Floats ?? new()) entries.Add(new(k, v));
        foreach (var (k, v) in file.Strings ?? new())
            entries.Add(new(k, v ?? throw new JsonException($"string preference {k} is null")));
        return entries;
    }
}
