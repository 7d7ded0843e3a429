/*
 * Turns each analytics call into one JSON object, built in memory by an EventLine and handed to a
 * JsonLinesFile as a single line. The overload without parameters goes through the other one, so
 * both give the same shape. Remote configuration is only carried along: the property returns the
 * instance given at construction.
 */
namespace Gearfall.Platform.Services;

/// <summary>The analytics service of this machine: every event, with its typed parameters, one JSON line in a file.</summary>
public sealed class LocalAnalyticsService(JsonLinesFile events, IRemoteConfig? remoteConfig, TimeProvider? clock = null) : IAnalyticsService
{
    public const string FileName = "analytics-events.jsonl";

    readonly TimeProvider _clock = clock ?? TimeProvider.System;

    public static LocalAnalyticsService InDataFolder() =>
        new(JsonLinesFile.InDataFolder(FileName), LocalRemoteConfig.FromSetting());

    public IRemoteConfig? RemoteConfig => remoteConfig;

    /// <summary>Nothing outside the process is needed: always available, reported off the caller's thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var line = new EventLine(_clock.GetUtcNow());
        var w = line.Writer;
        w.WriteString("event", name);
        w.WriteStartArray("parameters");
        foreach (var p in parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            switch (p.Kind)
            {
                case AnalyticsParameterKind.Integer: w.WriteString("type", "integer"); w.WriteNumber("value", p.Integer); break;
                // WriteNumber throws on NaN and infinities, so floats go through WriteDouble: NaN
                // becomes the text "NaN" while the type stays "floating".
                case AnalyticsParameterKind.Floating: w.WriteString("type", "floating"); EventLine.WriteDouble(w, "value", p.Floating); break;
                default: w.WriteString("type", "text"); w.WriteString("value", p.Text); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // Finish closes the root object, so it comes last, once the array has ended.
        events.Append(line.Finish());
    }
}
