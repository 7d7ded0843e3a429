namespace Gearfall.Platform.SocketIo;

/// <summary>Settings of one connection; the defaults suit the session server.</summary>
public sealed class SocketOptions
{
    /// <summary>Extra query parameters, read at every connection attempt.</summary>
    public QueryMap Query { get; init; } = new();

    /// <summary>Wait before the first retry; it doubles with each failure up to ReconnectDelayMax.</summary>
    public TimeSpan ReconnectDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan ReconnectDelayMax { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Time allowed for the WebSocket connect and the two handshake packets.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Added to the server's ping interval and timeout before a silent connection counts as dead.</summary>
    public TimeSpan PingMargin { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Larger incoming messages are read to their end, logged and dropped. The session server takes no more
    /// than this either.</summary>
    public int MaxIncomingBytes { get; init; } = 64 << 10;

    /// <summary>Received messages waiting for the main loop, in count and in characters; more are dropped.</summary>
    public int MaxPendingMessages { get; init; } = 1024;

    public long MaxPendingChars { get; init; } = 4L << 20;

    /// <summary>Main-loop time a frame spent on received messages (at least one is delivered each frame).</summary>
    public TimeSpan DeliveryBudget { get; init; } = TimeSpan.FromMilliseconds(2);

    /// <summary>Messages waiting to be written; emits beyond it are refused.</summary>
    public int MaxQueuedMessages { get; init; } = 4096;
}
