using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>A logger beside the kit's fan-out that keeps every event it is handed.</summary>
public sealed class EventCapture : Component, ILogger
{
    public readonly List<(string Name, List<object?> Parameters)> Events = new();

    /// <summary>Starts the kit's event path for one test: initialised, unthrottled, with this logger behind the fan-out.</summary>
    public static EventCapture Attach()
    {
        VeltoSdk.isInitialized = true;
        VeltoSdk.lastTimeLogPlay = float.MinValue;
        var holder = new SceneObject("VeltoLogger");
        var capture = holder.AddComponent<EventCapture>();
        holder.AddComponent<VeltoLogger>();
        return capture;
    }

    public IEnumerable<List<object?>> Plays(string state) =>
        Events.Where(e => e.Name == "log_play" && e.Parameters.Contains(state)).Select(e => e.Parameters);

    public void Log(string eventName, IReadOnlyList<object?>? parameters) => Events.Add((eventName, parameters?.ToList() ?? new()));

    public void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters) { }

    public void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters) { }
}
