namespace Gearfall.Platform.Services;

/// <summary>The attribution service: started with an app token, then events by token and ad-revenue records.</summary>
public interface IAttributionService
{
    void Start(AttributionConfig config);

    void TrackEvent(AttributionEvent attributionEvent);

    void TrackAdRevenue(AttributionAdRevenue adRevenue);

    /// <summary>The device's advertising identifier; null when the device has none.</summary>
    string? GetAdvertisingId();
}

public enum AttributionEnvironment { Sandbox, Production }

public enum AttributionLogLevel { Verbose, Info, Warn, Error, Suppress }

public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment, AttributionLogLevel LogLevel);

/// <summary>Callback parameters in the order given; a repeated key replaces the earlier value.</summary>
public abstract class AttributionRecord
{
    readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }

    public void AddCallbackParameter(string key, string value)
    {
        int at = _callbackParameters.FindIndex(p => p.Key == key);
        if (at >= 0) _callbackParameters[at] = new(key, value);
        else _callbackParameters.Add(new(key, value));
    }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

public sealed class AttributionEvent(string token) : AttributionRecord
{
    public string Token { get; } = token;
}

public sealed class AttributionAdRevenue(string source) : AttributionRecord
{
    public string Source { get; } = source;
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }
}
