using System.Text.Json;

namespace Gearfall.Kit;

/// <summary>The JSON form of the kit's records (stored preferences, settings shown in the log): public fields included.</summary>
static class RecordJson
{
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
}
