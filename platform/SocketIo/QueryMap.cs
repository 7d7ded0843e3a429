namespace Gearfall.Platform.SocketIo;

/// <summary>
/// Query parameters of the connection request, read anew at every connection attempt (from the connection's
/// thread), so entries set later reach later attempts.
/// </summary>
public sealed class QueryMap
{
    readonly object _gate = new();
    readonly Dictionary<string, string> _entries = new();

    public void Add(string key, string value)
    {
        lock (_gate) _entries.Add(key, value);
    }

    public bool Remove(string key)
    {
        lock (_gate) return _entries.Remove(key);
    }

    /// <summary>The entries URL-encoded as "k=v&amp;k2=v2".</summary>
    public string Encode()
    {
        lock (_gate) return string.Join("&", _entries.Select(e => Uri.EscapeDataString(e.Key) + "=" + Uri.EscapeDataString(e.Value)));
    }
}
