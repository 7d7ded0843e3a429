/*
 * Drives a session client through lost connections, refusals and floods of messages, with a real
 * Node process at the other end. The test thread is the client's main loop: nothing queued for
 * that loop runs until a test asks for frames, and some tests hold frames back on purpose. Results
 * are read from two records, the trace the server process prints and the client's own log lines.
 * Both cover the whole test, so counts such as InitReplies() == 2 include the first connection.
 */
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Session;

/// <summary>The client comes back by itself from every way a connection ends, and bad input does not stop it.</summary>
public sealed class RecoveryTests : SessionFixture
{
    /// <summary>Connection requests after the first carry the session id of the connection before.</summary>
    static void AssertEachRequestNamesThePreviousSession(NodePeer server)
    {
        // Connections are in the order the server traced them. With ids A, B, C the queries must
        // carry no session, then A, then B.
        var connections = server.Connections();
        Assert.False(connections[0].GetProperty("query").TryGetProperty("session", out _));
        for (int i = 1; i < connections.Count; i++)
            Assert.Equal(connections[i - 1].GetProperty("id").GetString(), connections[i].GetProperty("query").GetProperty("session").GetString());
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("shut down gracefully")]
    public void AfterTheServerGoesAwayAndComesBackTheClientOpensANewSessionWithin10Seconds(string how)
    {
        var server = StartServer();
        var client = ConnectedClient(server);
        // Taken before the outage, because they are compared with what the client sends and holds
        // after it.
        string token = RemotePref.Instance.AccessToken!;
        string userId = RemotePref.Instance.UserInfo!.id!;

        if (how == "killed") server.Kill();
        else server.Terminate();
        FramesUntil(() => !client.IsConnected());
        // Lets the client run on for a while with nothing listening on the port.
        Frames(60);
        server.Restart();
        FramesUntil(() => client.IsConnected() && InitReplies() == 2, 10);

        var sessions = server.Received("init_session");
        Assert.Equal(2, sessions.Count); // one per connection
        Assert.Equal(NodePeer.TracedToken(token), sessions[1].GetProperty("accessToken").GetString());
        Assert.Equal(userId, RemotePref.Instance.UserInfo!.id); // the server kept the profile through its end
        AssertEachRequestNamesThePreviousSession(server);
        Assert.Equal(1, CountLines(l => l.StartsWith("Socket: connection lost")));
        // Whether an attempt falls into the time the server is down depends on timing, so none or
        // one such line is accepted.
        Assert.InRange(CountLines(l => l.StartsWith("Socket: cannot reach")), 0, 1);
        Assert.Empty(Errors);
    }

    /// <summary>A connection that ends before the main loop has run its connect handlers: they run late, and what
    /// they send must not follow the client onto the next connection, which sends its own.</summary>
    [Fact]
    public void AConnectionLostBeforeItsHandlersRanLeavesTheNextOneASingleInitSession()
    {
        var server = StartServer();
        var client = NewClient(server.Address);
        // The client starts connecting on its first frame. No further frame runs until both
        // connections have been made, so the first one's connect handlers stay queued.
        Frames(1);
        // Its trace first, which a killed server would take with it.
        Assert.True(SpinWait.SpinUntil(() => client.SocketManager!.IsOpen && server.Connections().Count == 1, TimeSpan.FromSeconds(10)), "no first connection");
        server.Kill();
        server.Restart();
        // The count is tested first, so that IsOpen is read only once the second connection has
        // been traced.
        Assert.True(SpinWait.SpinUntil(() => server.Connections().Count == 2 && client.SocketManager!.IsOpen, TimeSpan.FromSeconds(10)), "no second connection");

        FramesUntil(() => InitReplies() == 1);
        // More frames after the reply give a stray second "init_session" time to reach the server.
        Frames(30);

        var sessions = server.Received("init_session");
        Assert.Single(sessions);
        Assert.Equal(server.Connections()[1].GetProperty("id").GetString(), client.SocketManager!.Socket.Id);
        Assert.True(client.IsConnected());
        Assert.Empty(Errors);
    }

    [Fact]
    public void ASilentServerIsNoticedByItsMissingPingsAndTheClientReconnects()
    {
        // With a ping every 300 ms and 300 ms of grace, silence shows after about 0.6 s, well
        // inside the 5 s allowed below.
        var server = StartServer("--ping-interval", "300", "--ping-timeout", "300");
        var client = ConnectedClient(server);

        // A frozen process keeps its sockets open, so no close reaches the client and only the
        // missing ping can tell it.
        server.Freeze(true);
        FramesUntil(() => !client.IsConnected(), 5);
        server.Freeze(false);
        FramesUntil(() => InitReplies() == 2, 10);

        Assert.True(CountLines(l => l.StartsWith("Socket: connection lost (no ping from the server")) == 1);
        Assert.Equal(2, server.Received("init_session").Count);
        AssertEachRequestNamesThePreviousSession(server);
    }

    [Fact]
    public void TenThousandBadMessagesAreEachLoggedAndDroppedAndTheConnectionCarriesOn()
    {
        var peer = StartPeer();
        var client = NewClient(peer.Address);
        var replies = new List<SCUserInfo>();
        client.OnUserInfo += replies.Add;
        FramesUntil(() => client.IsConnected());

        // The peer answers with 10,000 bad messages, one that is not Engine.IO, and then a good
        // "user_info". Messages arrive in order, so that last reply means the flood has been gone
        // through.
        client.SocketManager!.Socket.Emit("flood", new object?[] { 10_000 });
        FramesUntil(() => replies.Count == 1, 60);

        // Some bad messages are "user_info" events too; a single reply with this id shows that
        // none of them reached the listener.
        Assert.Equal("after-flood", replies[0].userId);
        // Every bad message left one error line; the one the peer sends outside Engine.IO as well.
        Assert.Equal(10_001, Errors.Count);
        // The peer sends the oversized message where i % 1000 is 999: 999, 1999, up to 9999, which
        // makes 10.
        Assert.Equal(10, CountLines(l => l.Contains(" bytes (the limit is 65536; ")));
        Assert.Equal(1, CountLines(l => l.EndsWith("; 10 dropped so far)")));
        Assert.Equal(0, CountLines(l => l.StartsWith("Socket: connection lost")));
        Assert.True(client.IsConnected());
    }

    [Theory]
    [InlineData("kick", "the server disconnected the socket; not reconnecting by itself", LogLevel.Info)]
    [InlineData("refuse", "the server refused the socket: {\"message\":\"go away\"}; not reconnecting by itself", LogLevel.Error)]
    public void ASocketTheServerEndsStaysAwayUntilTheAppIsFocusedAgain(string request, string line, LogLevel level)
    {
        var peer = StartPeer();
        var client = NewClient(peer.Address);
        FramesUntil(() => client.IsConnected());

        client.SocketManager!.Socket.Emit(request, Array.Empty<object?>());
        FramesUntil(() => !client.IsConnected());
        // Reconnection delays pass in real time, so these frames are paced by the clock.
        RealTimeFrames(2); // four times the first reconnection delay
        Runtime.SendAppFocus(false);
        RealTimeFrames(0.5);

        // Neither the wait nor losing focus may open a second connection; only gaining focus does,
        // below.
        Assert.Single(peer.Connections());
        Assert.Single(Lines, l => l.Level == level && l.Text.EndsWith(line));
        Runtime.SendAppFocus(true);
        FramesUntil(() => client.IsConnected());
        Assert.Equal(2, peer.Connections().Count);
        AssertEachRequestNamesThePreviousSession(peer);
    }

    [Fact]
    public void ABurstFasterThanTheMainLoopTakesIsCutAtTheBoundWithOneCountedLine()
    {
        const int burst = 100_000;
        var peer = StartPeer();
        var client = NewClient(peer.Address);
        var ranks = new List<long>();
        client.OnUpdateRank += r => ranks.Add(r.rank);
        FramesUntil(() => client.IsConnected());

        client.SocketManager!.Socket.Emit("burst", new object?[] { burst });
        // Frames run at a game's pace, so that messages come in faster than they are taken and the
        // bound is reached.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (CountLines(l => l.StartsWith("Socket: dropped ") && l.Contains(" messages from the server")) == 0 && DateTime.UtcNow < deadline) RealTimeFrames(0.1);

        var report = Assert.Single(Errors, l => l.Contains(" messages from the server"));
        // The line starts "Socket: dropped N messages", so the third word is the count.
        int dropped = int.Parse(report.Split(' ')[2]);
        // Nothing may vanish uncounted: if 30,000 ranks were delivered, the line must say 70,000.
        Assert.Equal(burst, ranks.Count + dropped);
        // At least one message was dropped and at least 1,024 got through.
        Assert.InRange(dropped, 1, burst - 1024);
        // The peer numbers the ranks upwards from 0, so a list equal to its sorted self arrived in
        // order.
        Assert.Equal(ranks.Order(), ranks); // what got through came in order
        Assert.True(client.IsConnected());
    }
}
