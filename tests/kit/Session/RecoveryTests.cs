namespace Gearfall.Kit.Tests.Session;

/// <summary>The client comes back by itself from every way a connection ends, and bad input does not stop it.</summary>
public sealed class RecoveryTests : SessionFixture
{
    /// <summary>Connection requests after the first carry the session id of the connection before.</summary>
    static void AssertEachRequestNamesThePreviousSession(NodePeer server)
    {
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
        string token = RemotePref.Instance.AccessToken!;
        string userId = RemotePref.Instance.UserInfo!.id!;

        if (how == "killed") server.Kill();
        else server.Terminate();
        FramesUntil(() => !client.IsConnected());
        Frames(60);
        server.Restart();
        FramesUntil(() => client.IsConnected() && InitReplies() == 2, 10);

        var sessions = server.Received("init_session");
        Assert.Equal(2, sessions.Count); // one per connection
        Assert.Equal(NodePeer.TracedToken(token), sessions[1].GetProperty("accessToken").GetString());
        Assert.Equal(userId, RemotePref.Instance.UserInfo!.id); // the server kept the profile through its end
        AssertEachRequestNamesThePreviousSession(server);
        Assert.Equal(1, CountLines(l => l.StartsWith("Socket: connection lost")));
        Assert.InRange(CountLines(l => l.StartsWith("Socket: cannot reach")), 0, 1);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ASilentServerIsNoticedByItsMissingPingsAndTheClientReconnects()
    {
        var server = StartServer("--ping-interval", "300", "--ping-timeout", "300");
        var client = ConnectedClient(server);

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

        client.SocketManager!.Socket.Emit("flood", new object?[] { 10_000 });
        FramesUntil(() => replies.Count == 1, 60);

        Assert.Equal("after-flood", replies[0].userId);
        // Every bad message left one error line; the one the peer sends outside Engine.IO as well.
        Assert.Equal(10_001, Errors.Count);
        Assert.Equal(10, CountLines(l => l.EndsWith(" bytes (the limit is 1048576)")));
        Assert.Equal(0, CountLines(l => l.StartsWith("Socket: connection lost")));
        Assert.True(client.IsConnected());
    }
}
