/*
 * Writes attribution calls as JSON lines once Start has accepted a token. Both tracking methods
 * check that first; before it, their records are logged as errors and dropped, not queued. Each
 * accepted call passes a callback to Write, which puts the time and kind in front and appends the
 * finished line to the file.
 */
using System.Text.Json;

namespace Gearfall.Platform.Services;

/// <summary>The attribution service of this machine: events and ad-revenue records, one JSON line each in a file.</summary>
public sealed class LocalAttributionService(JsonLinesFile records, TimeProvider? clock = null) : IAttributionService
{
    public const string FileName = "attribution-events.jsonl";

    readonly TimeProvider _clock = clock ?? TimeProvider.System;
    /// <summary>
    /// Set by Start and never cleared; volatile lets a tracking call on another thread see it
    /// without a lock.
    /// </summary>
    volatile bool _started;

    public static LocalAttributionService InDataFolder() => new(JsonLinesFile.InDataFolder(FileName));

    public void Start(AttributionConfig config)
    {
        // Checked before the flag is set, so a rejected first start leaves tracking closed.
        if (string.IsNullOrEmpty(config.AppToken)) throw new ArgumentException("attribution needs an app token", nameof(config));
        _started = true;
        // The app token is a secret: only the fact of the start is recorded.
        Write("start", w =>
        {
            w.WriteString("environment", config.Environment.ToString().ToLowerInvariant());
            w.WriteString("logLevel", config.LogLevel.ToString().ToLowerInvariant());
        });
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        if (!Accepts("event")) return;
        if (string.IsNullOrEmpty(attributionEvent.Token))
        {
            Log.Error("Attribution event without a token dropped");
            return;
        }
        Write("event", w =>
        {
            w.WriteString("token", attributionEvent.Token);
            WriteCommon(w, attributionEvent);
        });
    }

    public void TrackAdRevenue(AttributionAdRevenue adRevenue)
    {
        if (!Accepts("ad revenue")) return;
        Write("ad_revenue", w =>
        {
            w.WriteString("source", adRevenue.Source);
            // A null network, unit or placement is written as JSON null, so the key is still
            // present.
            w.WriteString("network", adRevenue.AdRevenueNetwork);
            w.WriteString("unit", adRevenue.AdRevenueUnit);
            w.WriteString("placement", adRevenue.AdRevenuePlacement);
            WriteCommon(w, adRevenue);
        });
    }

    /// <summary>A desktop has no advertising identifier.</summary>
    public string? GetAdvertisingId() => null;

    bool Accepts(string what)
    {
        if (_started) return true;
        Log.Error($"Attribution {what} before the service was started: dropped");
        return false;
    }

    static void WriteCommon(Utf8JsonWriter w, AttributionRecord record)
    {
        // Revenue is null until SetRevenue is called; an amount of 0 is still written, with its
        // currency.
        if (record.Revenue is { } revenue)
        {
            EventLine.WriteDouble(w, "revenue", revenue);
            w.WriteString("currency", record.Currency);
        }
        w.WriteStartObject("callbackParameters");
        // AddCallbackParameter replaces the value of a repeated key, so no key is written twice
        // here.
        foreach (var (key, value) in record.CallbackParameters) w.WriteString(key, value);
        w.WriteEndObject();
    }

    void Write(string kind, Action<Utf8JsonWriter> body)
    {
        using var line = new EventLine(_clock.GetUtcNow());
        line.Writer.WriteString("record", kind);
        // Runs inside the still open root object: the body must close whatever it opens before
        // Finish ends the line.
        body(line.Writer);
        records.Append(line.Finish());
    }
}
