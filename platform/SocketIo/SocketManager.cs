using System.Text;
using System.Text.Json;

namespace Gearfall.Platform.SocketIo;

/// <summary>
/// A Socket.IO client over WebSocket (text packets, root namespace). One background loop connects, keeps the
/// connection (pings, a watchdog for a silent server) and reconnects with a capped back-off for as long as it is
/// open, moving to the next of its addresses when one fails. A server that disconnects the socket is not retried
/// until `Reconnect`. Every subscriber call comes on the main loop (through the post function), in arrival order.
/// </summary>
public sealed class SocketManager : IDisposable
{
    readonly Uri[] _endpoints;
    readonly SocketOptions _options;
    readonly Inbox _inbox;
    readonly BackOff _backOff;
    readonly CancellationTokenSource _stop = new();
    readonly HashSet<Uri> _reportedUnreachable = new();
    Task? _loop;
    volatile Connection? _live;
    volatile bool _closed;
    volatile TaskCompletionSource? _turnedAway;
    int _oversized;

    // Main loop only: the connection whose connect handlers are running, the one whose handlers have run, and what was
    // emitted on a newer one before then.
    Connection? _opening, _ready;
    readonly Queue<string> _held = new();
    bool _reportedHeldFull;

    /// <param name="addresses">http(s) or ws(s) addresses with the Socket.IO path ("/socket.io/" when one has none),
    /// tried in turn.</param>
    public SocketManager(IReadOnlyList<Uri> addresses, SocketOptions options, Action<Action> post)
    {
        if (addresses.Count == 0) throw new ArgumentException("no server address");
        _endpoints = addresses.Select(Endpoint).ToArray();
        _options = options;
        _inbox = new Inbox(post, options);
        _backOff = new BackOff(options.ReconnectDelay, options.ReconnectDelayMax);
        Socket = new Socket(this);
    }

    public Socket Socket { get; }

    public IArgumentEncoder? Encoder { get; set; }

    /// <summary>True while a connection is up (seen from the connection's thread).</summary>
    public bool IsOpen => _live != null;

    /// <summary>One address of a comma-separated list, checked; false with the reason when it is not usable.</summary>
    public static bool TryParseAddress(string text, out Uri? address, out string error)
    {
        address = null;
        error = "";
        try
        {
            address = Endpoint(new Uri(text));
            return true;
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Starts connecting; later calls do nothing.</summary>
    public void Open()
    {
        if (Encoder == null) throw new InvalidOperationException("set an argument encoder before opening");
        if (_loop != null || _closed) return;
        _loop = Task.Run(() => RunAsync(_stop.Token));
    }

    /// <summary>Connects again after the server disconnected the socket; does nothing otherwise.</summary>
    public void Reconnect()
    {
        if (_closed || Interlocked.Exchange(ref _turnedAway, null) is not { } waiting) return;
        Log.Info("Socket: reconnecting after the server's disconnect");
        waiting.TrySetResult();
    }

    /// <summary>Main loop. Says goodbye to the server when connected and stops reconnecting; waits at most about a
    /// second. A connection whose connect handlers have not run yet gets them first, then what was held for it.</summary>
    public void Close()
    {
        if (_closed) return;
        if (_live is { } unannounced && unannounced != _ready) Opened(unannounced);
        _closed = true;
        _inbox.ReportDrops();
        if (_loop == null) return;
        if (_live is { } live)
        {
            live.RequestClose();
            if (_loop.Wait(TimeSpan.FromSeconds(1))) return;
        }
        _stop.Cancel();
        _loop.Wait(TimeSpan.FromMilliseconds(500));
    }

    public void Dispose() => Close();

    /// <summary>Main loop. Emits on a connection whose connect handlers have not run yet are held until they have, so
    /// that what those handlers send goes first.</summary>
    internal bool Emit(string eventName, IReadOnlyList<object?> args)
    {
        if (_live is not { } live || _closed) return false;
        var values = new object?[args.Count + 1];
        values[0] = eventName;
        for (int i = 0; i < args.Count; i++) values[i + 1] = args[i];
        string text = "42" + Encoder!.Encode(values);
        if (text.Length > live.MaxPayload / 3 && Encoding.UTF8.GetByteCount(text) > live.MaxPayload)
        {
            Log.Error($"Socket: \"{eventName}\" not sent: {Encoding.UTF8.GetByteCount(text)} bytes is over the server's limit of {live.MaxPayload}");
            return false;
        }
        // What connect handlers send is for their connection alone: on a newer one it would follow what those send.
        if (_opening != null) return live == _opening && live.TryQueue(text);
        if (live != _ready) return Hold(text);
        return SendHeld(live) && live.TryQueue(text);
    }

    /// <summary>Main loop: runs the connection's connect handlers, once, then hands it what was held.</summary>
    void Opened(Connection connection)
    {
        if (connection == _ready) return;
        _opening = connection;
        try { Socket.Opened(connection.Sid, connection.ConnectPacket, connection.FollowsLoss); }
        finally { _opening = null; }
        _ready = connection;
        SendHeld(connection);
    }

    bool Hold(string text)
    {
        if (_held.Count >= _options.MaxQueuedMessages)
        {
            if (!_reportedHeldFull) Log.Error($"Socket: {_options.MaxQueuedMessages} messages wait for the connection to open; refusing more");
            _reportedHeldFull = true;
            return false;
        }
        _held.Enqueue(text);
        return true;
    }

    /// <summary>Hands the held messages to the connection; false when some are still held (it has closed or is full):
    /// they go on the next one.</summary>
    bool SendHeld(Connection live)
    {
        while (_held.TryPeek(out string? text))
        {
            if (!live.TryQueue(text)) return false;
            _held.Dequeue();
        }
        _reportedHeldFull = false;
        return true;
    }

    async Task RunAsync(CancellationToken stop)
    {
        bool everConnected = false;
        int current = 0, failedInRound = 0;
        while (!_closed)
        {
            Uri endpoint = _endpoints[current];
            var connection = new Connection(_options, DroppedOversized);
            bool opened = false;
            var ending = new Ending("", false);
            try
            {
                await connection.OpenAsync(WithQuery(endpoint), stop);
                if (_closed)
                {
                    connection.RequestClose();
                    await connection.RunAsync(_ => { }, stop);
                    break;
                }
                opened = true;
                _backOff.Reset();
                _reportedUnreachable.Clear();
                failedInRound = 0;
                Log.Info($"Socket: connected to {endpoint} (session {connection.Sid})");
                connection.FollowsLoss = everConnected;
                everConnected = true;
                _live = connection;
                Deliver(_ => Opened(connection));
                ending = await connection.RunAsync(Receive, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception e) when (!opened) { ReportFailure(endpoint, e.Message); }
            catch (Exception e)
            {
                // Nothing may end the loop but Close: log and go round again.
                Log.Error($"Socket: connection loop failed: {e}");
                ending = new Ending(e.Message, false);
            }
            finally
            {
                _live = null;
                connection.Dispose();
            }
            if (_closed) break;
            if (_endpoints.Length > 1) current = (current + 1) % _endpoints.Length;
            if (opened)
            {
                string reason = ending.Reason;
                Deliver(socket => socket.Closed(reason));
                if (ending.ByServer)
                {
                    await TurnedAwayAsync(endpoint, ending, stop);
                    continue;
                }
                Log.Info($"Socket: connection lost ({reason}) with {endpoint}; reconnecting");
            }
            // A failed address gives way to the next at once; a round of failures waits.
            else if (++failedInRound < _endpoints.Length) continue;
            failedInRound = 0;
            await Pause(stop);
        }
    }

    /// <summary>The server ended the socket: as Socket.IO clients do, no automatic reconnection (it would only be turned
    /// away again), until `Reconnect` or the next start.</summary>
    async Task TurnedAwayAsync(Uri endpoint, Ending ending, CancellationToken stop)
    {
        string line = $"Socket: {endpoint}: {ending.Reason}; not reconnecting by itself";
        if (ending.Reason.StartsWith("the server refused", StringComparison.Ordinal)) Log.Error(line); else Log.Info(line);
        var waiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _turnedAway = waiting;
        await waiting.Task.WaitAsync(stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        _backOff.Reset();
    }

    void DroppedOversized(long bytes)
    {
        int count = Interlocked.Increment(ref _oversized);
        Log.Error($"Socket: dropped a message of {bytes} bytes (the limit is {_options.MaxIncomingBytes}; {count} dropped so far)");
    }

    /// <summary>Handles one Engine.IO text message on the connection's thread: parse and decode here, call subscribers
    /// on the main loop. Beyond what may wait for the main loop, a message is dropped before it is even read.</summary>
    void Receive(string text) => _inbox.TryAddMessage(text.Length, () => Read(text));

    Action? Read(string text)
    {
        if (text.Length < 2 || text[0] != '4') return Dropped("not a message packet", text);
        if (!Packet.TryParse(text[1..], out var packet, out string error)) return Dropped(error, text);
        if (packet!.Type != PacketType.Event) return null;
        List<object?> values;
        try { values = Encoder!.Decode(packet.Data); }
        catch (Exception e) { return Dropped("unreadable arguments: " + e.Message, text); }
        if (values.Count == 0 || EventName(values[0]) is not { } name) return Dropped("no event name", text);
        if (Socket.IsReserved(name)) return Dropped("reserved event name", text);
        values.RemoveAt(0);
        return OnMainLoop(socket => socket.Received(name, packet, values));
    }

    static string? EventName(object? first) => first switch
    {
        string s => s,
        JsonElement { ValueKind: JsonValueKind.String } e => e.GetString(),
        _ => null,
    };

    static Action? Dropped(string why, string text)
    {
        Log.Error($"Socket: dropped a message ({why}): {Connection.Limit(text)}");
        return null;
    }

    void ReportFailure(Uri endpoint, string reason)
    {
        if (_reportedUnreachable.Add(endpoint)) Log.Info($"Socket: cannot reach {endpoint} ({reason}); retrying quietly");
        Deliver(socket => socket.Failed(reason));
    }

    void Deliver(Action<Socket> call) => _inbox.AddState(OnMainLoop(call));

    Action OnMainLoop(Action<Socket> call) => () =>
    {
        if (!_closed) call(Socket);
    };

    // Cancelled when the manager closes: that ends the pause, it is no error.
    async Task Pause(CancellationToken stop) =>
        await Task.Delay(_backOff.Next(), stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);

    Uri WithQuery(Uri endpoint)
    {
        string extra = _options.Query.Encode();
        var builder = new UriBuilder(endpoint) { Query = "EIO=4&transport=websocket" + (extra.Length > 0 ? "&" + extra : "") };
        return builder.Uri;
    }

    static Uri Endpoint(Uri address)
    {
        if (!address.IsAbsoluteUri) throw new ArgumentException("the server address must be absolute: " + address);
        string scheme = address.Scheme switch
        {
            "http" or "ws" => "ws",
            "https" or "wss" => "wss",
            _ => throw new ArgumentException("the server address must be http, https, ws or wss: " + address),
        };
        string path = address.AbsolutePath is "" or "/" ? "/socket.io/" : address.AbsolutePath;
        if (!path.EndsWith('/')) path += "/";
        return new UriBuilder(address) { Scheme = scheme, Path = path, Query = "" }.Uri;
    }
}
