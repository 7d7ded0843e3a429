/*
 * Builds attribution records from the kit's events and passes them to the attribution service.
 * Ordinary events and purchases need a token from eventToTokens and are skipped without one, while
 * ad revenue is identified by its source and needs none. All three paths add the caller's extra
 * pairs through AddPairs before the record is sent.
 */
using Gearfall.Platform;
using Gearfall.Platform.Services;

namespace Gearfall.Kit;

/// <summary>Sends the events named in its map to the attribution service under their tokens.</summary>
public sealed class AdjustLogger : Component, ILogger
{
    public const string IN_APP_PURCHASE = "in_app_purchase";

    static readonly PerRuntime<AdjustLogger> Current = new();

    public static AdjustLogger? Instance { get => Current.Value; private set => Current.Value = value; }

    /// <summary>Event name to attribution token (scene data).</summary>
    public Dictionary<string, string> eventToTokens = new();

    protected override void OnCreate() => Instance = this;

    public void Log(string eventName, IReadOnlyList<object?>? parameters)
    {
        // An unmapped name is the normal way to keep an event out of attribution, so nothing is
        // logged; with the map empty, as it starts, Log sends nothing.
        if (!eventToTokens.TryGetValue(eventName, out var token)) return;
        var record = new AttributionEvent(token);
        AddPairs(record, parameters);
        ServiceBackends.Attribution.TrackEvent(record);
    }

    public void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters)
    {
        var record = new AttributionAdRevenue(source);
        record.SetRevenue(revenue, currencyCode);
        AddPairs(record, otherParameters);
        ServiceBackends.Attribution.TrackAdRevenue(record);
    }

    public void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters)
    {
        // Purchases share the event map: without an "in_app_purchase" entry no purchase is sent
        // from here.
        if (!eventToTokens.TryGetValue(IN_APP_PURCHASE, out var token)) return;
        var record = new AttributionEvent(token);
        // The product travels as a callback parameter beside the caller's pairs; the receipt is
        // not put in the record.
        record.AddCallbackParameter("product_id", productId);
        AddPairs(record, otherParameters);
        record.SetRevenue(revenue, currencyCode);
        ServiceBackends.Attribution.TrackEvent(record);
    }

    static void AddPairs(AttributionRecord record, IReadOnlyList<object?>? parameters)
    {
        // Callback parameters carry text, so numbers and other values go through KeyValueList.Text
        // first.
        foreach (var (key, value) in KeyValueList.Pairs(parameters)) record.AddCallbackParameter(key, KeyValueList.Text(value));
    }
}
