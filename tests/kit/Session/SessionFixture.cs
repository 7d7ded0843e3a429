using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Session;

/// <summary>Session-client tests against a real Socket.IO server in a Node process.</summary>
public abstract class SessionFixture : KitFixture
{
    readonly List<NodePeer> _peers = new();

    protected NodePeer StartServer(params string[] extra) => Track(NodePeer.SessionServer(Folder, extra));

    /// <summary>One more session server, with a database of its own.</summary>
    protected NodePeer StartServerWithOwnData(string name) =>
        Track(NodePeer.SessionServer(Directory.CreateDirectory(Path.Combine(Folder, name)).FullName));

    protected NodePeer StartPeer() => Track(NodePeer.TestPeer());

    NodePeer Track(NodePeer peer)
    {
        _peers.Add(peer);
        return peer;
    }

    /// <summary>A session client for the address, as the splash creates it; it connects on its first frame.</summary>
    protected static ServerLogger NewClient(string address, params string[] userProperties)
    {
        var client = new SceneObject("ServerLogger").AddComponent<ServerLogger>();
        client.serverAddress = address;
        client.userProperties = userProperties.ToList();
        return client;
    }

    /// <summary>A client that has connected and whose "init_session" the server has answered.</summary>
    protected ServerLogger ConnectedClient(NodePeer server, params string[] userProperties)
    {
        int answered = InitReplies();
        int received = server.Received("init_session").Count;
        var client = NewClient(server.Address, userProperties);
        // The server's trace is read on another thread: its line can come after the reply it preceded.
        FramesUntil(() => client.IsConnected() && InitReplies() > answered && server.Received("init_session").Count > received, 10);
        return client;
    }

    protected int InitReplies() => CountLines(l => l.StartsWith("OnInitSession: "));

    /// <summary>Runs frames until the server has received this many events of the name; answers them.</summary>
    protected List<JsonElement> ServerGets(NodePeer server, string eventName, int count, double seconds = 5)
    {
        FramesUntil(() => server.Received(eventName).Count >= count, seconds);
        return server.Received(eventName);
    }

    /// <summary>Runs frames at 60 a second of real time, as a game does, for some seconds.</summary>
    protected void RealTimeFrames(double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Runtime.Tick(HeadlessHost.FrameSeconds);
            Thread.Sleep(16);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var peer in _peers) peer.Dispose();
    }
}
