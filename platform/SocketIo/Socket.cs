namespace Gearfall.Platform.SocketIo;

/// <summary>The connection states a socket reports besides named events.</summary>
public enum SocketEventKind { Connect, Disconnect, Error }

/// <summary>
/// A subscriber: the socket, the packet that caused the call (absent for states the client itself detects) and
/// the decoded arguments (for a disconnect or an error, the reason text).
/// </summary>
public delegate void SocketCallback(Socket socket, Packet? packet, IReadOnlyList<object?> args);

/// <summary>
/// The root namespace of a connection: subscriptions and emits. Subscribers are called on the main loop only,
/// so the tables here are touched by one thread.
/// </summary>
public sealed class Socket
{
    /// <summary>Raised after "connect" on every connection that follows a lost one.</summary>
    public const string ReconnectEvent = "reconnect";

    /// <summary>Names the client raises itself; a server event of one of these names is refused.</summary>
    static readonly HashSet<string> Reserved = new() { "connect", "disconnect", "error", ReconnectEvent, "connect_error" };

    readonly SocketManager _manager;
    readonly Dictionary<string, List<SocketCallback>> _events = new();
    readonly Dictionary<SocketEventKind, List<SocketCallback>> _kinds = new();

    internal Socket(SocketManager manager) => _manager = manager;

    /// <summary>The session id of the current connection, as last reported on the main loop.</summary>
    public string? Id { get; private set; }

    public void On(string eventName, SocketCallback callback) => Add(_events, eventName, callback);

    public void Off(string eventName, SocketCallback callback) => Remove(_events, eventName, callback);

    public void On(SocketEventKind kind, SocketCallback callback) => Add(_kinds, kind, callback);

    public void Off(SocketEventKind kind, SocketCallback callback) => Remove(_kinds, kind, callback);

    /// <summary>Queues the event for sending (on a connection whose connect handlers have not run yet, after them); false
    /// when it was not taken (no open connection, too large, queue full).</summary>
    public bool Emit(string eventName, IReadOnlyList<object?> args) => _manager.Emit(eventName, args);

    internal static bool IsReserved(string eventName) => Reserved.Contains(eventName);

    internal void Opened(string id, Packet packet, bool afterLoss)
    {
        Id = id;
        Call(_kinds, SocketEventKind.Connect, packet, Array.Empty<object?>());
        if (afterLoss) Call(_events, ReconnectEvent, packet, Array.Empty<object?>());
    }

    internal void Closed(string reason)
    {
        Call(_kinds, SocketEventKind.Disconnect, null, new object?[] { reason });
    }

    internal void Failed(string reason) => Call(_kinds, SocketEventKind.Error, null, new object?[] { reason });

    internal void Received(string eventName, Packet packet, IReadOnlyList<object?> args) => Call(_events, eventName, packet, args);

    void Call<TKey>(Dictionary<TKey, List<SocketCallback>> table, TKey key, Packet? packet, IReadOnlyList<object?> args) where TKey : notnull
    {
        if (!table.TryGetValue(key, out var list) || list.Count == 0) return;
        // A subscriber may subscribe or unsubscribe while it runs.
        foreach (var callback in list.ToArray())
        {
            try { callback(this, packet, args); }
            catch (Exception e) { Log.Error($"Socket: a subscriber of {key} failed: {e}"); }
        }
    }

    static void Add<TKey>(Dictionary<TKey, List<SocketCallback>> table, TKey key, SocketCallback callback) where TKey : notnull
    {
        if (!table.TryGetValue(key, out var list)) table[key] = list = new List<SocketCallback>();
        list.Add(callback);
    }

    static void Remove<TKey>(Dictionary<TKey, List<SocketCallback>> table, TKey key, SocketCallback callback) where TKey : notnull
    {
        if (table.TryGetValue(key, out var list)) list.Remove(callback);
    }
}
