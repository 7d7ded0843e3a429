using System.Text.Json;

namespace Gearfall.Kit.Tests.Session;

/// <summary>
/// A real Socket.IO server in a Node process: the development session server, or the test peer beside this file.
/// It prints what it receives ("conn {...}", "recv {...}"), which the tests read back.
/// </summary>
public sealed class NodePeer : IDisposable
{
    readonly NodeServer _server;

    NodePeer(string script, string[] args) => _server = new NodeServer(script, args);

    public static string RepoRoot => NodeServer.RepoRoot;

    /// <summary>The session server with its database in the given folder, tracing what it receives.</summary>
    public static NodePeer SessionServer(string folder, params string[] extra) =>
        new(Path.Combine(RepoRoot, "server", "server.js"), ["--data", Path.Combine(folder, "session.db"), "--trace", .. extra]);

    /// <summary>The test peer: echoes events and sends floods of bad messages on request.</summary>
    public static NodePeer TestPeer() => new(Path.Combine(RepoRoot, "tests", "kit", "Session", "peer.js"), []);

    public string Address => _server.Address;

    /// <summary>Ends the process at once, as a crash would.</summary>
    public void Kill() => _server.Kill();

    /// <summary>Asks the server to shut down (SIGTERM): it closes every connection gracefully.</summary>
    public void Terminate()
    {
        Assert.True(_server.Signal(15));
        Assert.True(_server.WaitForExit(5000), "the server did not stop on SIGTERM");
    }

    /// <summary>Freezes or thaws the process: a frozen server keeps its sockets open and sends nothing.</summary>
    public void Freeze(bool frozen) => Assert.True(_server.Signal(frozen ? 19 : 18));

    /// <summary>Starts the server again on the same port with the same data.</summary>
    public void Restart() => _server.Restart();

    /// <summary>The connection requests seen so far: session id and query parameters.</summary>
    public List<JsonElement> Connections() => Records("conn ");

    /// <summary>The first argument of every received event of this name, in order.</summary>
    public List<JsonElement> Received(string eventName) =>
        Records("recv ").Where(r => r.GetProperty("event").GetString() == eventName)
            .Select(r => r.GetProperty("args").EnumerateArray().FirstOrDefault()).ToList();

    /// <summary>Every received event, in order.</summary>
    public List<JsonElement> Received() => Records("recv ");

    /// <summary>How the server's trace shows a token: never in clear, as the start of its hash.</summary>
    public static string TracedToken(string token) =>
        "sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)))[..12];

    public bool Saw(string text) => _server.Lines().Any(l => l.Contains(text));

    List<JsonElement> Records(string prefix) =>
        _server.Lines().Where(l => l.StartsWith(prefix)).Select(l => JsonDocument.Parse(l[prefix.Length..]).RootElement.Clone()).ToList();

    public void Dispose() => _server.Dispose();
}
