using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Gearfall.Desktop;

/// <summary>Finds out whether the X display named by DISPLAY answers, without the native library: raylib kills the process
/// when its window cannot open, so the host must know before it tries.</summary>
static class DisplayProbe
{
    const int TcpBasePort = 6000;
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(1);

    public static bool IsReachable(string? display)
    {
        var endPoints = EndPointsFor(display);
        return endPoints.Any(Answers);
    }

    /// <summary>Where an X server for a DISPLAY value listens: "[host]:number[.screen]"; no host or "unix" is this machine's
    /// socket (file or abstract). Nothing for a malformed value.</summary>
    internal static IReadOnlyList<EndPoint> EndPointsFor(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return [];
        int colon = display.LastIndexOf(':');
        if (colon < 0) return [];
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot < 0 ? rest : rest[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 60_000) return [];
        if (host is "" or "unix")
        {
            string path = $"/tmp/.X11-unix/X{n}";
            return [new UnixDomainSocketEndPoint(path), new UnixDomainSocketEndPoint("\0" + path)];
        }
        return [new DnsEndPoint(host, TcpBasePort + n)];
    }

    static bool Answers(EndPoint endPoint)
    {
        try
        {
            using var socket = endPoint is UnixDomainSocketEndPoint
                ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
                : new Socket(SocketType.Stream, ProtocolType.Tcp);
            using var cancel = new CancellationTokenSource(ConnectTimeout);
            socket.ConnectAsync(endPoint, cancel.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
        {
            return false;
        }
    }
}
