using Gearfall.Platform.SocketIo;

namespace Gearfall.Kit;

/// <summary>One subscription made for a registered object, kept so that it can be undone.</summary>
public sealed class CallbackInfo
{
    public CallbackInfo(string ev, SocketCallback callback)
    {
        Event = ev;
        Callback = callback;
    }

    public CallbackInfo(SocketEventKind eventType, SocketCallback callback)
    {
        EventType = eventType;
        Callback = callback;
    }

    /// <summary>The event name; absent for a connection-state subscription.</summary>
    public string? Event { get; }

    public SocketEventKind EventType { get; }

    public SocketCallback Callback { get; }
}
