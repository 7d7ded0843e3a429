namespace Gearfall.Kit;

/// <summary>An event kept for later sending.</summary>
public sealed class EventCache(string eventName, IReadOnlyList<object?> parameters)
{
    public readonly string eventName = eventName;
    public readonly IReadOnlyList<object?> parameters = parameters;
}
