/*
 * Carries a Socket.IO session over one ClientWebSocket, from the handshake to the reason it ended.
 * OpenAsync must succeed before RunAsync starts, since it sets the ping limit and the time the
 * watchdog measures from. RunAsync then runs three loops side by side: the reader passes messages
 * to a callback, the writer empties a channel filled by TryQueue, RequestClose and the reader's
 * pongs, and the watchdog aborts the socket when pings stop. The reader's end decides the result
 * and takes the other two loops down with it.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Gearfall.Platform.SocketIo;

/// <summary>How a connection ended; `ByServer` when the server itself ended the socket (a disconnect or a refusal).</summary>
readonly record struct Ending(string Reason, bool ByServer);

/// <summary>
/// One WebSocket session of Engine.IO v4 carrying Socket.IO v5 text packets: the handshake, one writer that sends
/// every message whole and in order (pongs included), the receive loop and the ping watchdog.
/// </summary>
sealed class Connection : IDisposable
{
    const string Close41 = "41";
    const string ConnectError44 = "44";
    /// <summary>
    /// Recognised by reference, which is why a separate string object is made: a queued text with
    /// the same content is still sent as a message.
    /// </summary>
    static readonly string CloseMarker = new('\0', 1);

    readonly ClientWebSocket _ws = new();
    readonly SocketOptions _options;
    readonly Action<long> _droppedOversized;
    readonly Channel<string> _outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    readonly MemoryStream _message = new();
    readonly byte[] _buffer = new byte[16 * 1024];
    /// <summary>
    /// Messages accepted by TryQueue and not yet taken by the writer. This count enforces the
    /// limit, as the channel itself is unbounded; pongs and the closing entries stay outside it.
    /// </summary>
    int _queued;
    /// <summary>
    /// Stays 1 from the first refusal until the writer brings the count down to zero, so a queue
    /// hovering around its limit logs one line, not one per refused message.
    /// </summary>
    int _reportedFull;
    long _lastPing;
    string? _abortReason;

    /// <param name="droppedOversized">Told the size of each incoming message over the limit, which is skipped.</param>
    public Connection(SocketOptions options, Action<long> droppedOversized)
    {
        _options = options;
        _droppedOversized = droppedOversized;
        // Turns off the WebSocket's own keep-alive frames; WatchAsync judges liveness by the
        // Engine.IO pings instead.
        _ws.Options.KeepAliveInterval = TimeSpan.Zero;
    }

    public string Sid { get; private set; } = "";
    public Packet ConnectPacket { get; private set; } = null!;
    /// <summary>
    /// The default holds unless the open packet names a positive maxPayload.
    /// </summary>
    public int MaxPayload { get; private set; } = 1_000_000;
    /// <summary>Whether this connection follows a lost one: set once, before the connection is handed to the main loop,
    /// so that it is read with the connection and never with another's.</summary>
    public bool FollowsLoss { get; set; }
    TimeSpan PingLimit { get; set; }

    /// <summary>Connects and completes both handshakes; throws with a readable message when it cannot.</summary>
    public async Task OpenAsync(Uri uri, CancellationToken stop)
    {
        // One time limit covers the connect and both handshakes together, not each step.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(_options.ConnectTimeout);
        try
        {
            await _ws.ConnectAsync(uri, timeout.Token);
            ReadOpen(await ReceiveTextAsync(timeout.Token) ?? throw new IOException("closed during the handshake"));
            await SendAsync("40", timeout.Token);
            while (true)
            {
                string text = await ReceiveTextAsync(timeout.Token) ?? throw new IOException("closed during the handshake");
                // The writer loop is not running yet, so a ping during the handshake is answered
                // directly.
                if (text == "2") { await SendAsync("3", timeout.Token); continue; }
                if (text.StartsWith(ConnectError44, StringComparison.Ordinal)) throw new IOException("connection refused: " + Limit(text[2..]));
                if (!text.StartsWith("40", StringComparison.Ordinal)) continue;
                // Only the Engine.IO digit is cut off: 40{"sid":"a"} is parsed as 0{"sid":"a"}.
                if (!Packet.TryParse(text[1..], out var packet, out string error)) throw new IOException(error);
                Sid = ReadSid(packet!.Data);
                ConnectPacket = packet;
                break;
            }
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            // Reached when the time limit fired; a cancel through `stop` leaves as
            // OperationCanceledException, so the caller can tell the two apart.
            throw new IOException("no handshake within " + _options.ConnectTimeout.TotalSeconds + " s");
        }
        // Counts as the first ping. Left at zero, the watchdog would measure silence from the
        // machine's start and could abort at its first check.
        _lastPing = Environment.TickCount64;
    }

    /// <summary>Runs until the connection ends; answers why.</summary>
    public async Task<Ending> RunAsync(Action<string> onMessage, CancellationToken stop)
    {
        using var end = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var writer = WriteLoopAsync(end.Token);
        var watchdog = WatchAsync(end.Token);
        Ending ending;
        try { ending = await ReadLoopAsync(onMessage, end.Token); }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // After a watchdog abort the exception only tells of the broken socket, so the
            // recorded reason goes first.
            ending = new Ending(_abortReason ?? e.Message, false);
        }
        // Cancelling stops the writer and the watchdog, and completing the channel makes later
        // TryQueue calls answer false. Both loops are awaited before returning, so neither still
        // uses the socket when the owner disposes it.
        end.Cancel();
        _outgoing.Writer.TryComplete();
        await Task.WhenAll(Quietly(writer), Quietly(watchdog));
        int unsent = Volatile.Read(ref _queued);
        if (unsent > 0) Log.Info($"Socket: {unsent} queued messages were not sent");
        return ending;
    }

    /// <summary>Queues a whole text message; false when the queue is full or the connection is closing.</summary>
    public bool TryQueue(string text)
    {
        // The place is reserved before the check, so concurrent callers cannot pass the limit
        // together. With a limit of 100, the 101st caller gets 101, gives its place back and is
        // refused.
        if (Interlocked.Increment(ref _queued) > _options.MaxQueuedMessages)
        {
            Interlocked.Decrement(ref _queued);
            if (Interlocked.Exchange(ref _reportedFull, 1) == 0) Log.Error($"Socket: {_options.MaxQueuedMessages} messages wait to be sent; refusing more");
            return false;
        }
        if (_outgoing.Writer.TryWrite(text)) return true;
        Interlocked.Decrement(ref _queued);
        return false;
    }

    /// <summary>Tells the server goodbye after the messages already queued, then closes the socket.</summary>
    public void RequestClose()
    {
        // The order matters: the writer sends the goodbye, then turns the marker into a close
        // frame. Nothing is awaited here; RunAsync goes on until its read loop ends.
        _outgoing.Writer.TryWrite(Close41);
        _outgoing.Writer.TryWrite(CloseMarker);
        _outgoing.Writer.TryComplete();
    }

    public void Dispose()
    {
        _ws.Dispose();
        _message.Dispose();
    }

    async Task<Ending> ReadLoopAsync(Action<string> onMessage, CancellationToken end)
    {
        while (true)
        {
            string? text = await ReceiveTextAsync(end);
            if (text == null) return new Ending(_abortReason ?? "the server closed the connection", false);
            if (text == "2")
            {
                Volatile.Write(ref _lastPing, Environment.TickCount64);
                // Goes through the channel because a WebSocket allows one send at a time. It skips
                // TryQueue, so a full queue cannot hold back the pong and cost the connection.
                _outgoing.Writer.TryWrite("3");
                continue;
            }
            if (text == "1") return new Ending("the server closed the transport", false);
            if (text.StartsWith(Close41, StringComparison.Ordinal)) return new Ending("the server disconnected the socket", true);
            if (text.StartsWith(ConnectError44, StringComparison.Ordinal)) return new Ending("the server refused the socket: " + Limit(text[2..]), true);
            // Engine.IO pong and noop packets carry nothing to deliver. Other texts reach the
            // callback with their leading Engine.IO digit still on.
            if (text.Length > 0 && text[0] is '3' or '6') continue;
            onMessage(text);
        }
    }

    async Task WriteLoopAsync(CancellationToken end)
    {
        await foreach (string text in _outgoing.Reader.ReadAllAsync(end))
        {
            if (ReferenceEquals(text, CloseMarker))
            {
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "client closed", end);
                return;
            }
            // Mirrors what TryQueue counted. The place is freed before the send, so a message
            // whose send fails is not in RunAsync's unsent count.
            if (text != "3" && !ReferenceEquals(text, Close41) && Interlocked.Decrement(ref _queued) == 0) Volatile.Write(ref _reportedFull, 0);
            await SendAsync(text, end);
        }
    }

    async Task WatchAsync(CancellationToken end)
    {
        while (!end.IsCancellationRequested)
        {
            await Task.Delay(250, end);
            if (Environment.TickCount64 - Volatile.Read(ref _lastPing) <= PingLimit.TotalMilliseconds) continue;
            // Must be set before the abort, which wakes the read loop and lets RunAsync read the
            // reason.
            _abortReason = "no ping from the server for " + PingLimit.TotalSeconds + " s";
            _ws.Abort();
            return;
        }
    }

    /// <summary>One whole text message; null on a close frame. Oversized and binary messages are logged and skipped.</summary>
    async Task<string?> ReceiveTextAsync(CancellationToken ct)
    {
        while (true)
        {
            _message.SetLength(0);
            long total = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                result = await _ws.ReceiveAsync(_buffer.AsMemory(), ct);
                if (result.MessageType == WebSocketMessageType.Close) return null;
                total += result.Count;
                // Past the limit the bytes are no longer kept, but reading and counting go on to
                // the message's end, so the next receive starts on a new message and the full size
                // is reported. A 40,000-byte message needs at least three reads of this
                // 16,384-byte buffer.
                if (total <= _options.MaxIncomingBytes) _message.Write(_buffer, 0, result.Count);
            } while (!result.EndOfMessage);

            if (total > _options.MaxIncomingBytes)
                _droppedOversized(total);
            else if (result.MessageType == WebSocketMessageType.Binary)
                Log.Error($"Socket: dropped a binary message of {total} bytes");
            else
                return Encoding.UTF8.GetString(_message.GetBuffer(), 0, (int)_message.Length);
        }
    }

    async Task SendAsync(string text, CancellationToken ct)
    {
        // Sized for the worst case, and the pool may hand out a longer array still, so only the
        // first n bytes are sent. The array goes back after the send has finished with it.
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int n = Encoding.UTF8.GetBytes(text, bytes);
            await _ws.SendAsync(bytes.AsMemory(0, n), WebSocketMessageType.Text, endOfMessage: true, ct);
        }
        finally { ArrayPool<byte>.Shared.Return(bytes); }
    }

    void ReadOpen(string text)
    {
        if (text.Length < 2 || text[0] != '0') throw new IOException("the server did not open an Engine.IO session");
        try
        {
            using var doc = JsonDocument.Parse(text.AsMemory(1));
            var root = doc.RootElement;
            int interval = root.GetProperty("pingInterval").GetInt32();
            int timeout = root.GetProperty("pingTimeout").GetInt32();
            if (root.TryGetProperty("maxPayload", out var max) && max.TryGetInt32(out int payload) && payload > 0) MaxPayload = payload;
            // For example, an interval of 25000 and a timeout of 20000 allow 45 s of silence plus
            // the margin.
            PingLimit = TimeSpan.FromMilliseconds(interval + timeout) + _options.PingMargin;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new IOException("unreadable open packet: " + e.Message);
        }
    }

    static string ReadSid(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The catch below does not list IOException, so this message passes through unchanged.
            return doc.RootElement.GetProperty("sid").GetString() ?? throw new IOException("the connect packet has no sid");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new IOException("unreadable connect packet: " + e.Message);
        }
    }

    internal static string Limit(string text) => text.Length <= 120 ? text : text[..120] + "...";

    /// <summary>
    /// Awaits a loop while swallowing the exceptions that cancelling or aborting brings; other
    /// kinds still reach RunAsync's caller.
    /// </summary>
    static async Task Quietly(Task task)
    {
        try { await task; }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or ChannelClosedException) { }
    }
}
