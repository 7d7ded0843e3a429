using System.Text.Json;
using Gearfall.Platform.SocketIo;

namespace Gearfall.Kit;

/// <summary>
/// Event arguments as JSON. Records are read into the declared types only (no type names from the wire), by their
/// field names exactly as written.
/// </summary>
public sealed class JsonEncoder : IArgumentEncoder
{
    internal static readonly JsonSerializerOptions Options = new() { IncludeFields = true, MaxDepth = 32 };

    public List<object?> Decode(string json) =>
        JsonSerializer.Deserialize<List<object?>>(json, Options) ?? throw new JsonException("the arguments are null");

    public string Encode(IReadOnlyList<object?> values) => JsonSerializer.Serialize(values, Options);

    /// <summary>A decoded argument read into a parameter's type.</summary>
    public static object? ToType(object? argument, Type type) => argument switch
    {
        null => null,
        JsonElement element => element.Deserialize(type, Options),
        _ => JsonSerializer.Deserialize(JsonSerializer.Serialize(argument, Options), type, Options),
    };
}
