using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gearfall.Platform.Services;

/// <summary>Builds one compact JSON object for an event file, starting with its UTC time.</summary>
sealed class EventLine : IDisposable
{
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly MemoryStream _buffer = new();

    public EventLine(DateTimeOffset time)
    {
        Writer = new Utf8JsonWriter(_buffer, Options);
        Writer.WriteStartObject();
        Writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'"));
    }

    public Utf8JsonWriter Writer { get; }

    public string Finish()
    {
        Writer.WriteEndObject();
        Writer.Flush();
        return Encoding.UTF8.GetString(_buffer.ToArray());
    }

    /// <summary>A number where JSON allows one; NaN and infinities as text.</summary>
    public static void WriteDouble(Utf8JsonWriter writer, string name, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumber(name, value);
        else writer.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        Writer.Dispose();
        _buffer.Dispose();
    }
}
