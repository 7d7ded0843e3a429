using System.Text;
using System.Text.Json;

namespace Gearfall.Platform.SocketIo;

/// <summary>
/// A Socket.IO client over WebSocket (text packets, root namespace). One background loop connects, keeps the
/// connection (pings, a watchdog for a silent server) and reconnects with a capped back-off for as long as it is
/// open. Every subscriber call goes through the post function (the main loop's dispatcher), in arrival order.
/// </summary>
public sealed class SocketManager : IDisposable
{
    readonly Uri _endpoint;
    readonly SocketOptions _options;
    readonly Action<Action> _post;
    readonly BackOff _backOff;
    readonly CancellationTokenSource _stop = new();
    Task? _loop;
    volatile Connection? _live;
    volatile bool _closed;
    string? _reportedFailure;

    /// <param name="address">http(s) or ws(s) address with the Socket.IO path ("/socket.io/" when it has none).</param>
    public SocketManager(Uri address, SocketOptions options, Action<Action> post)
    {
        _endpoint = Endpoint(address);
        _options = options;
        _post = post;
        _backOff = new BackOff(options.ReconnectDelay, options.ReconnectDelayMax);
        Socket = new Socket(this);
    }

    public Socket Socket { get; }

    public IArgumentEncoder? Encoder { get; set; }

    /// <summary>True while a connection is up (seen from the connection's thread).</summary>
    public bool IsOpen => _live != null;

    /// <summary>Starts connecting; later calls do nothing.</summary>
    public void Open()
    {
        if (Encoder == null) throw new InvalidOperationException("set an argument encoder before opening");
        if (_loop != null || _closed) return;
        _loop = Task.Run(() => RunAsync(_stop.Token));
    }

    /// <summary>Says goodbye to the server when connected and stops reconnecting; waits at most about a second.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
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
        return live.TryQueue(text);
    }

    async Task RunAsync(CancellationToken stop)
    {
        bool everConnected = false;
        while (!_closed)
        {
            var connection = new Connection(_options);
            bool opened = false;
            string reason = "";
            try
            {
                await connection.OpenAsync(WithQuery(), stop);
                if (_closed)
                {
                    connection.RequestClose();
                    await connection.RunAsync(_ => { }, stop);
                    break;
                }
                opened = true;
                _backOff.Reset();
                _reportedFailure = null;
                Log.Info($"Socket: connected to {_endpoint} (session {connection.Sid})");
                bool afterLoss = everConnected;
                everConnected = true;
                string sid = connection.Sid;
                var packet = connection.ConnectPacket;
                _live = connection;
                Deliver(s => s.Opened(sid, packet, afterLoss));
                reason = await connection.RunAsync(Receive, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception e) when (!opened) { ReportFailure(e.Message); }
            catch (Exception e)
            {
                // Nothing may end the loop but Close: log and go round again.
                Log.Error($"Socket: connection loop failed: {e}");
                reason = e.Message;
            }
            finally
            {
                _live = null;
                connection.Dispose();
            }
            if (_closed) break;
            if (opened)
            {
                Log.Info($"Socket: connection lost ({reason}); reconnecting");
                Deliver(s => s.Closed(reason));
            }
            await Pause(stop);
        }
    }

    /// <summary>Handles one Engine.IO text message on the connection's thread: parse and decode here, call subscribers on the main loop.</summary>
    void Receive(string text)
    {
        if (text.Length < 2 || text[0] != '4')
        {
            Dropped("not a message packet", text);
            return;
        }
        if (!Packet.TryParse(text[1..], out var packet, out string error))
        {
            Dropped(error, text);
            return;
        }
        if (packet!.Type != PacketType.Event) return;
        List<object?> values;
        try { values = Encoder!.Decode(packet.Data); }
        catch (Exception e)
        {
            Dropped("unreadable arguments: " + e.Message, text);
            return;
        }
        if (values.Count == 0 || EventName(values[0]) is not { } name)
        {
            Dropped("no event name", text);
            return;
        }
        if (Socket.IsReserved(name))
        {
            Dropped("reserved event name", text);
            return;
        }
        values.RemoveAt(0);
        Deliver(s => s.Received(name, packet, values));
    }

    static string? EventName(object? first) => first switch
    {
        string s => s,
        JsonElement { ValueKind: JsonValueKind.String } e => e.GetString(),
        _ => null,
    };

    static void Dropped(string why, string text) => Log.Error($"Socket: dropped a message ({why}): {Connection.Limit(text)}");

    void ReportFailure(string reason)
    {
        if (_reportedFailure == null) Log.Info($"Socket: cannot reach {_endpoint} ({reason}); retrying quietly");
        _reportedFailure = reason;
        Deliver(s => s.Failed(reason));
    }

    void Deliver(Action<Socket> call) => _post(() =>
    {
        if (!_closed) call(Socket);
    });

    // Cancelled when the manager closes: that ends the pause, it is no error.
    async Task Pause(CancellationToken stop) =>
        await Task.Delay(_backOff.Next(), stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);

    Uri WithQuery()
    {
        string extra = _options.Query.Encode();
        var builder = new UriBuilder(_endpoint) { Query = "EIO=4&transport=websocket" + (extra.Length > 0 ? "&" + extra : "") };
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
