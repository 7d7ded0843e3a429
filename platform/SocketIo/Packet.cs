namespace Gearfall.Platform.SocketIo;

/// <summary>Engine.IO packet kinds (the first character of a text frame).</summary>
public enum EnginePacketType { Open = 0, Close = 1, Ping = 2, Pong = 3, Message = 4, Upgrade = 5, Noop = 6 }

/// <summary>Socket.IO packet kinds (the second character of an Engine.IO message).</summary>
public enum PacketType { Connect = 0, Disconnect = 1, Event = 2, Ack = 3, ConnectError = 4, BinaryEvent = 5, BinaryAck = 6 }

/// <summary>One Socket.IO packet of the root namespace as it came off the wire: its kind, ack id and JSON payload.</summary>
public sealed record Packet(PacketType Type, int? AckId, string Data)
{
    /// <summary>
    /// Reads the Socket.IO part of an Engine.IO message ("2[...]", "0{...}", "21[...]"). Binary packets and
    /// namespaces other than the root one are refused: this client speaks text on "/" only.
    /// </summary>
    public static bool TryParse(string text, out Packet? packet, out string error)
    {
        packet = null;
        error = "";
        if (text.Length == 0 || text[0] < '0' || text[0] > '6') { error = "unknown packet type"; return false; }
        var type = (PacketType)(text[0] - '0');
        if (type is PacketType.BinaryEvent or PacketType.BinaryAck) { error = "binary packets are not supported"; return false; }
        int i = 1;
        if (i < text.Length && text[i] == '/')
        {
            int comma = text.IndexOf(',', i);
            string nsp = comma < 0 ? text[i..] : text[i..comma];
            if (nsp != "/") { error = "namespace " + nsp + " is not served"; return false; }
            i = comma < 0 ? text.Length : comma + 1;
        }
        int? ackId = null;
        int start = i;
        while (i < text.Length && char.IsAsciiDigit(text[i]) && i - start < 9) i++;
        if (i > start) ackId = int.Parse(text.AsSpan(start, i - start));
        if (i < text.Length && char.IsAsciiDigit(text[i])) { error = "ack id too long"; return false; }
        packet = new Packet(type, ackId, text[i..]);
        return true;
    }
}
