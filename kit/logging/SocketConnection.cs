using System.Reflection;
using Gearfall.Platform;
using Gearfall.Platform.SocketIo;
using EngineLog = Gearfall.Platform.Log;

namespace Gearfall.Kit;

/// <summary>
/// Owns one Socket.IO connection and binds server events to methods: a message class marked with EventIO travels
/// under its name both ways, and a public method taking such a message is called with it when the event arrives.
/// Every call comes on the main loop.
/// </summary>
public class SocketConnection : Component
{
    /// <summary>A local development server; a product sets its own. Several servers are separated by commas: the client
    /// moves to the next when one fails.</summary>
    public const string LocalServer = "http://127.0.0.1:4310/socket.io/";

    /// <summary>
    /// Null until InitConnection succeeds, and for good if the address is unusable; the other
    /// methods read null as being offline.
    /// </summary>
    protected SocketManager? socketManager;

    /// <summary>Extra query parameters of every connection request; holds "session" once connected.</summary>
    protected readonly QueryMap headers = new();

    public string serverAddress = LocalServer;
    public bool autoConnect = true;
    bool connect;
    /// <summary>
    /// Keyed by reference, so two handler objects that count as equal are still registered
    /// separately, and a changing hash code cannot lose an entry.
    /// </summary>
    readonly Dictionary<object, List<CallbackInfo>> callbacks = new(ReferenceEqualityComparer.Instance);
    bool quitting;
    protected bool isConnected;

    public SocketManager? SocketManager => socketManager;

    // The quit path closes the socket, so the server hears goodbye instead of a timeout.
    protected override void OnAppQuit()
    {
        quitting = true;
        Disconnect();
    }

    protected override void OnDestroyed()
    {
        if (quitting) Disconnect();
    }

    protected override void OnCreate() => Owner.KeepAcrossScenes();

    // A server that disconnected the socket is asked again only when the player comes back to the game.
    protected override void OnAppFocus(bool focused)
    {
        if (focused) socketManager?.Reconnect();
    }

    protected override void OnFirstFrame()
    {
        // Must come before Connect, which returns at once while there is no manager.
        InitConnection();
        if (autoConnect) Connect();
    }

    protected virtual void OnServerConnect(Socket socket, Packet? packet, IReadOnlyList<object?> args)
    {
        // The old id goes first, so a socket without an id leaves no stale session behind.
        headers.Remove("session");
        if (socket.Id != null) headers.Add("session", socket.Id);
        isConnected = true;
    }

    protected virtual void OnError(Socket socket, Packet? packet, IReadOnlyList<object?> args) { }

    protected virtual void OnServerDisconnect(Socket socket, Packet? packet, IReadOnlyList<object?> args) => isConnected = false;

    protected virtual void OnReconnect(Socket socket, Packet? packet, IReadOnlyList<object?> args) => isConnected = true;

    /// <summary>Opens the connection if it was never opened.</summary>
    public void Connect()
    {
        if (socketManager == null || connect) return;
        connect = true;
        socketManager.Open();
    }

    public void Disconnect() => socketManager?.Close();

    internal bool IsConnected() => isConnected;

    void InitConnection()
    {
        if (socketManager != null) return;
        var addresses = ServerAddresses();
        if (addresses.Count == 0)
        {
            EngineLog.Error($"Socket: no usable server address in \"{serverAddress}\"; staying offline");
            return;
        }
        var options = new SocketOptions { Query = headers };
        socketManager = new SocketManager(addresses, options, Runtime.Current.Dispatcher.Post) { Encoder = new JsonEncoder() };
        var socket = socketManager.Socket;
        socket.On(SocketEventKind.Connect, OnServerConnect);
        socket.On(SocketEventKind.Disconnect, OnServerDisconnect);
        socket.On(SocketEventKind.Error, OnError);
        socket.On(Socket.ReconnectEvent, OnReconnect);
        Register(this);
    }

    List<Uri> ServerAddresses()
    {
        var addresses = new List<Uri>();
        foreach (string text in (serverAddress ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (SocketManager.TryParseAddress(text, out var address, out string error)) addresses.Add(address!);
            else EngineLog.Error($"Socket: server address \"{text}\" is not usable ({error}); skipped");
        }
        return addresses;
    }

    public void Register(object? obj)
    {
        // Registering an object twice has no effect, which keeps its handlers from running twice
        // per event. A call before the first frame is ignored and not remembered.
        if (obj == null || socketManager == null || callbacks.ContainsKey(obj)) return;
        var socket = socketManager.Socket;
        var list = new List<CallbackInfo>();
        callbacks[obj] = list;
        foreach (var method in obj.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (method.ReturnType != typeof(void)) continue;
            var parameters = method.GetParameters();
            // An attribute on the method wins over one on the parameter type, and only that form
            // allows other than one parameter. A method taking ConnectionEvents hears state
            // changes instead, and one that fits no case is passed over.
            if (method.GetCustomAttribute<EventIO>() is { } onMethod) Bind(obj, method, onMethod.Name, list, socket);
            else if (parameters.Length == 1 && parameters[0].ParameterType.GetCustomAttribute<EventIO>() is { } onType) Bind(obj, method, onType.Name, list, socket);
            else if (parameters.Length == 1 && parameters[0].ParameterType == typeof(ConnectionEvents)) BindStates(obj, method, list, socket);
        }
    }

    public void UnRegister(object? obj)
    {
        if (obj == null || socketManager == null || !callbacks.Remove(obj, out var list)) return;
        var socket = socketManager.Socket;
        foreach (var info in list)
        {
            // Off gets the same delegate that was given to On, which is why the list stores it.
            // Event is null for the entries made by BindStates, and those go by kind.
            if (info.Event != null) socket.Off(info.Event, info.Callback);
            else socket.Off(info.EventType, info.Callback);
        }
    }

    /// <summary>Emits a message under the event name of its class; false when it was not sent.</summary>
    public bool Send(object? obj)
    {
        if (obj == null || socketManager == null) return false;
        if (obj.GetType().GetCustomAttribute<EventIO>() is not { } eventIO)
        {
            EngineLog.Info("Emit unknown event: " + obj.GetType().FullName);
            return false;
        }
        // The message travels as the single argument of the event, which is where a one-parameter
        // handler bound by Bind looks for it.
        return socketManager.Socket.Emit(eventIO.Name, new[] { obj });
    }

    /// <summary>Emits any object under an explicit name; false when it was not sent (no connection, or refused by the client).</summary>
    public bool Send(string eventName, object? obj)
    {
        if (obj == null || socketManager == null) return false;
        return socketManager.Socket.Emit(eventName, new[] { obj });
    }

    static void Bind(object target, MethodInfo method, string eventName, List<CallbackInfo> list, Socket socket)
    {
        var parameters = method.GetParameters();
        SocketCallback callback = (_, _, args) =>
        {
            try
            {
                var values = new object?[parameters.Length];
                for (int i = 0; i < parameters.Length; i++)
                {
                    // Missing arguments stop the call, surplus ones are ignored. A two-parameter
                    // method given one argument fails at i = 1, so the method does not run and the
                    // log names argument 1.
                    if (i >= args.Count) throw new ArgumentException($"the event has no argument {i}");
                    values[i] = JsonEncoder.ToType(args[i], parameters[i].ParameterType);
                }
                method.Invoke(method.IsStatic ? null : target, values);
            }
            catch (Exception e)
            {
                // Reflection wraps what the handler throws, so the inner exception is the one
                // worth logging; a conversion error arrives unwrapped.
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                EngineLog.Error($"Socket: \"{eventName}\" not handled by {method.DeclaringType?.Name}.{method.Name}: {cause.GetType().Name}: {cause.Message}");
            }
        };
        list.Add(new CallbackInfo(eventName, callback));
        socket.On(eventName, callback);
    }

    static void BindStates(object target, MethodInfo method, List<CallbackInfo> list, Socket socket)
    {
        void Subscribe(SocketEventKind kind, ConnectionEvents state)
        {
            SocketCallback callback = (_, _, _) =>
            {
                try { method.Invoke(method.IsStatic ? null : target, new object[] { state }); }
                catch (TargetInvocationException e) { EngineLog.Error($"Socket: {method.Name}({state}) failed: {e.InnerException}"); }
            };
            list.Add(new CallbackInfo(kind, callback));
            socket.On(kind, callback);
        }
        Subscribe(SocketEventKind.Connect, ConnectionEvents.Connected);
        Subscribe(SocketEventKind.Disconnect, ConnectionEvents.Disconnected);
        Subscribe(SocketEventKind.Error, ConnectionEvents.Error);
    }
}
