/*
 * Forwards the kit's events to the analytics service, turning the flat key/value list into typed
 * parameters. Only Log sends anything; the ad revenue and purchase methods are empty and exist to
 * satisfy ILogger.
 */
using Gearfall.Platform;
using Gearfall.Platform.Services;

namespace Gearfall.Kit;

/// <summary>Sends events to the analytics service with typed parameters.</summary>
public sealed class FirebaseLogger : Component, ILogger
{
    public void Log(string eventName, IReadOnlyList<object?>? parameters)
    {
        // A null, empty or odd-length list sends the bare event: three items cannot form pairs, so
        // all three are left out but the event still counts.
        if (parameters is not { Count: > 0 } || parameters.Count % 2 != 0)
        {
            ServiceBackends.Analytics.LogEvent(eventName);
            return;
        }
        ServiceBackends.Analytics.LogEvent(eventName, KeyValueList.Pairs(parameters).Select(p => Typed(p.Key, p.Value)).ToList());
    }

    // Revenue reaches the analytics service through the ads back end's own impression event.
    public void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters) { }

    public void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters) { }

    /// <summary>
    /// Numbers are widened to long or double so they stay numeric: int 5 goes as 5L, and float 0.1
    /// as about 0.100000001. Other types, bool included, are sent as text.
    /// </summary>
    static AnalyticsParameter Typed(string name, object value) => value switch
    {
        int i => AnalyticsParameter.Of(name, (long)i),
        long l => AnalyticsParameter.Of(name, l),
        float f => AnalyticsParameter.Of(name, (double)f),
        double d => AnalyticsParameter.Of(name, d),
        _ => AnalyticsParameter.Of(name, KeyValueList.Text(value)),
    };
}
