namespace Gearfall.Platform.SocketIo;

/// <summary>Turns an event's JSON argument array into objects and back.</summary>
public interface IArgumentEncoder
{
    /// <summary>The JSON array of an event (its name first, then its arguments); throws on anything else.</summary>
    List<object?> Decode(string json);

    string Encode(IReadOnlyList<object?> values);
}
