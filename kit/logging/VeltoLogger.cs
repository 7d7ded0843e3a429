/*
 * Forwards events, ad revenue and purchases to a list of loggers, filled from the neighbouring
 * components in OnCreate and extended through AddLogger. OnCreate also publishes the component as
 * Instance, held per runtime, and keeps its object across scenes. Log writes a line to the engine
 * log before forwarding; the two revenue methods only forward.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Gearfall.Platform;
using EngineLog = Gearfall.Platform.Log;

namespace Gearfall.Kit;

/// <summary>Passes every event to each logger component beside it, in component order.</summary>
public sealed class VeltoLogger : Component, ILogger
{
    // NaN and infinities as text, as the event files write them: the line must never cost the event.
    internal static readonly JsonSerializerOptions LineJson = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    static readonly PerRuntime<VeltoLogger> Current = new();

    public static VeltoLogger? Instance { get => Current.Value; private set => Current.Value = value; }

    public readonly List<ILogger> loggers = new();

    protected override void OnCreate()
    {
        Instance = this;
        Owner.KeepAcrossScenes();
        // Takes in the loggers attached at this moment; one attached later has to come through
        // AddLogger. It leaves itself out because it is an ILogger too, and Log would otherwise
        // call itself without end.
        foreach (var component in Owner.Components)
            if (component is ILogger logger && component != this) loggers.Add(logger);
    }

    public void AddLogger(ILogger logger) => loggers.Add(logger);

    public void Log(string eventName, IReadOnlyList<object?>? parameters)
    {
        // Null parameters print as the text null and are forwarded as null.
        EngineLog.Info("VeltoLogger: eventName=" + eventName + ", params=" + JsonSerializer.Serialize(parameters, LineJson));
        foreach (var logger in loggers) logger.Log(eventName, parameters);
    }

    public void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters)
    {
        foreach (var logger in loggers) logger.LogAdRevenue(source, revenue, currencyCode, otherParameters);
    }

    public void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters)
    {
        foreach (var logger in loggers) logger.LogIAP(productId, revenue, currencyCode, receipt, otherParameters);
    }
}
