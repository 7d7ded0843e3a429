/*
 * Checks the exact JSON the session client sends and what it does with the replies, against a
 * session server in a Node process. A test calls the client, runs frames until the server's trace
 * holds the expected number of events, then compares their fields, order and raw text.
 * Server.Received and the log counters cover the whole test, so indexes and counts carry on across
 * relaunches and reconnections. The later tests break the connection and check that waiting events
 * go out once, in order and after "init_session". Some of them hold frames back, to catch a
 * connection that is up on its thread but not yet announced on the main loop.
 */
using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Session;

/// <summary>What the session client sends and how it takes the replies, against the development session server.</summary>
public sealed class SessionProtocolTests : SessionFixture
{
    /// <summary>
    /// Gives null for a JSON null, but throws when the field is absent or holds a number, so a
    /// missing field fails the test.
    /// </summary>
    static string? Text(JsonElement record, string field) => record.GetProperty(field).GetString();

    /// <summary>
    /// Plays two launches against one server, to show that the token from the first reply is stored
    /// and sent by the second.
    /// </summary>
    [Fact]
    public void FirstLaunchGetsATokenThatTheNextLaunchSends()
    {
        var server = StartServer();
        // Set before the first frame, on which the client connects; they come back below as appId
        // 12 and version 7.
        VeltoConfig.CONFIG = new VeltoConfig { veltoAppId = 12 };
        AppInfo.Version = "1.7";
        var client = NewClient(server.Address, "level");
        ServerLogger.Init();
        var first = ServerGets(server, "init_session", 1, 10)[0];
        // The server traces the request before its reply is handled here, so the token is not
        // there to read until this wait is over.
        FramesUntil(() => InitReplies() == 1);

        Assert.Equal(JsonValueKind.Null, first.GetProperty("accessToken").ValueKind);
        Assert.Equal(1, first.GetProperty("launchCount").GetInt32());
        Assert.Equal(0, first.GetProperty("remoteConfigId").GetInt32());
        Assert.Equal(4, first.GetProperty("platform").GetInt32());
        Assert.Equal(7, first.GetProperty("version").GetInt32());
        Assert.Equal(12, first.GetProperty("appId").GetInt32());
        Assert.Equal(TimeZoneInfo.Local.StandardName, Text(first, "timeZone"));
        Assert.Equal(AppInfo.Identifier, Text(first, "packageName"));
        Assert.Equal("[\"level\"]", first.GetProperty("properties").GetRawText());
        // EnumerateObject keeps the order of the text, so this pins the order of the fields as
        // well as their names.
        Assert.Equal(
            new[] { "accessToken", "platform", "version", "timeZone", "advertId", "remoteConfigId", "launchCount", "packageName", "appId", "properties" },
            first.EnumerateObject().Select(p => p.Name));

        string token = RemotePref.Instance.AccessToken!;
        string userId = RemotePref.Instance.UserInfo!.id!;
        Assert.True(token.Length >= 16);
        // The token never reaches the log; the rest of the reply does.
        Assert.Equal(0, CountLines(l => l.Contains(token)));
        Assert.True(Logged("OnInitSession: {\"accessToken\":\"[redacted]\",\"userInfo\":{\"id\":\"" + userId + "\",\"rank\":0,\"country\":null,\"properties\":{}}}"));

        Relaunch();
        // The quit path said goodbye: the server saw the client leave, not a broken connection.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!server.Saw("(client namespace disconnect)") && DateTime.UtcNow < deadline) Thread.Sleep(10);
        // The wait above needs no frames: the trace is read on another thread.
        Assert.True(server.Saw("(client namespace disconnect)"));
        NewClient(server.Address);
        // Index 1 is the second launch's request, as the trace still holds the first one.
        var next = ServerGets(server, "init_session", 2, 10)[1];
        FramesUntil(() => InitReplies() == 2);

        // The trace does not show the token as it is, so the expected value goes through the same
        // conversion.
        Assert.Equal(NodePeer.TracedToken(token), Text(next, "accessToken"));
        Assert.Equal(2, next.GetProperty("launchCount").GetInt32());
        Assert.Equal(userId, RemotePref.Instance.UserInfo!.id);
        Assert.Equal(token, RemotePref.Instance.AccessToken);
        Assert.Empty(Errors);
    }

    [Fact]
    public void GameSessionGoesOutOnFocusLossAndOnPauseAndCarriesTheIdOnceKnown()
    {
        var server = StartServer();
        var client = ConnectedClient(server);
        // The actions are added up over the session, not per report: 3 and 5 go out first, and 8
        // joins them in the third report.
        client.AddGameSession(new List<int> { 3, 5 });
        Frames(30);

        // Losing focus and pausing each send a report, back to back with no frame between. Neither
        // can know the id that the first reply will bring, so both carry null.
        Runtime.SendAppFocus(false);
        Runtime.SendAppPause(true);
        Runtime.SendAppFocus(true);
        Runtime.SendAppPause(false);
        var reports = ServerGets(server, "game_session", 2);
        // The third report can carry the id only after a reply has been handled, so both replies
        // are awaited first.
        FramesUntil(() => CountLines(l => l.StartsWith("ServerLogger: OnGameSession")) == 2);
        client.AddGameSession(new List<int> { 8 });
        Frames(30);
        Runtime.SendAppFocus(false);
        reports = ServerGets(server, "game_session", 3);

        Assert.Equal(3, reports.Count);
        Assert.All(reports.Take(2), r => Assert.Equal(JsonValueKind.Null, r.GetProperty("sessionId").ValueKind));
        Assert.Equal(client.SessionId, Text(reports[2], "sessionId"));
        Assert.Equal("[3,5]", reports[0].GetProperty("actions").GetRawText());
        Assert.Equal("[3,5,8]", reports[2].GetProperty("actions").GetRawText());
        Assert.Equal(1, reports[2].GetProperty("launchCount").GetInt32());
        // Running totals: at least the 30 frames at 1/60 s before the first report, then 30 more.
        double firstTime = reports[0].GetProperty("sessionTime").GetDouble();
        double lastTime = reports[2].GetProperty("sessionTime").GetDouble();
        // 30 frames at 1/60 s make 0.5 s. The frames spent connecting may add to it, hence the
        // wide upper bound.
        Assert.InRange(firstTime, 0.5, 30);
        // The second stretch is also 30 frames; 0.49 leaves a little room below 0.5 for rounding.
        Assert.InRange(lastTime - firstTime, 0.49, 30);
        Assert.Equal(new[] { "sessionTime", "launchCount", "sessionId", "actions" }, reports[0].EnumerateObject().Select(p => p.Name));
        // Both early reports were one game session to the server.
        Assert.Equal(2, CountLines(l => l == "ServerLogger: OnGameSession, sessionId=" + client.SessionId));
    }

    public static TheoryData<string, object?[], string> LogCases => new()
    {
        { "absent value left out", new object?[] { "level", 3, "playing_time", null }, "{\"level\":\"3\",\"event\":\"log_play\"}" },
        { "floats in invariant text", new object?[] { "ratio", 12.5f, "revenue", 0.0123 }, "{\"ratio\":\"12.5\",\"revenue\":\"0.0123\",\"event\":\"log_play\"}" },
    };

    [Fact]
    public void LogSendsAMapOfTextsAndRefusesWhatItCannotSendFaithfully()
    {
        var server = StartServer();
        var client = ConnectedClient(server);

        // A null value takes its key with it: only "level" is sent.
        client.Log("log_play", new object?[] { "level", 3, "playing_time", null });
        client.Log("log_play", new object?[] { "ratio", 12.5f, "revenue", 0.0123, "won", true });
        // From here to the empty array nothing may be sent. The repeated key and the reserved
        // "event" each leave an error; the key without a value, the null and the empty array leave
        // none.
        client.Log("log_play", new object?[] { "level", 3, "level", 4 });
        client.Log("log_play", new object?[] { "event", "other" });
        client.Log("log_play", new object?[] { "level" });
        client.Log("log_play", null);
        client.Log("log_play", Array.Empty<object?>());
        // Of the two nulls, only an empty "receipt" shows in what is sent.
        client.LogIAP("gems_100", 1.99, "USD", null, null);
        client.LogAdRevenue("max", 0.0004, "USD", new object?[] { "placement", "GamePlay_EndGame" });
        // Wrapped as 42["log",{"data":"…","event":"too_big"}], the text gains 18 bytes before the
        // x's and 21 after them: 70,000 + 39 = 70,039, the size in the error line.
        client.Log("too_big", new object?[] { "data", new string('x', 70_000) });
        // Sent last, so the fifth event to arrive is this one only if nothing refused above
        // slipped through before it.
        client.Log("marker", new object?[] { "last", 1 });
        var logs = ServerGets(server, "log", 5).Select(l => l.GetRawText()).ToList();

        Assert.Equal(new[]
        {
            "{\"level\":\"3\",\"event\":\"log_play\"}",
            "{\"ratio\":\"12.5\",\"revenue\":\"0.0123\",\"won\":\"True\",\"event\":\"log_play\"}",
            "{\"product_id\":\"gems_100\",\"receipt\":\"\",\"revenue\":\"1.99\",\"currency\":\"USD\",\"event\":\"in_app_purchase\"}",
            "{\"source\":\"max\",\"revenue\":\"0.0004\",\"currency\":\"USD\",\"placement\":\"GamePlay_EndGame\",\"event\":\"ad_revenue\"}",
            "{\"last\":\"1\",\"event\":\"marker\"}",
        }, logs);
        Assert.Equal(new[]
        {
            "ServerLogger: \"log_play\" not sent: the key \"level\" occurs twice",
            "ServerLogger: \"log_play\" not sent: \"event\" is set by the logger",
            "Socket: \"log\" not sent: 70039 bytes is over the server's limit of 65536",
        }, Errors);
        // A refused event is dropped for good, not kept for a later connection.
        Assert.Empty(client.OfflineEvents);
    }

    [Fact]
    public void ProfileUpdatesRankPlayersAndEveryReplyReachesItsListenersOnTheMainLoop()
    {
        var server = StartServer();
        var scores = new[] { 40, 95, 70 };
        var clients = new List<ServerLogger>();
        foreach (int score in scores)
        {
            // The stored token would make the server take the next client for the same player.
            RemotePref.Instance.AccessToken = null; // each client a new player
            var client = ConnectedClient(server);
            client.UpdateProperty(new object?[] { "score", score, "name", "p" + score });
            clients.Add(client);
        }
        var me = clients[0];
        // Neither the empty nor the null update is sent or logged as an error; the repeated key is
        // refused with one error line.
        me.UpdateProperty(new object?[0]);
        me.UpdateProperty(null);
        me.UpdateProperty(new object?[] { "name", "a", "name", "b" });
        // The server must have all three scores before it is asked for a ranking.
        ServerGets(server, "update_property", 3);

        int mainThread = Environment.CurrentManagedThreadId;
        var boards = new List<(SCLeaderBoard Reply, int Thread)>();
        var firstAsker = new List<SCLeaderBoard?>();
        var ranks = new List<SCMyRank>();
        var users = new List<SCUserInfo>();
        VeltoSdk.isInitialized = true;
        // The facade's calls must go out through the client whose listeners are attached below,
        // not through the one made last.
        ServerLogger.Instance = me;
        me.OnLeaderBoard += r => boards.Add((r, Environment.CurrentManagedThreadId));
        me.OnMyRank += ranks.Add;
        me.OnUserInfo += users.Add;
        VeltoSdk.GetTopRank(1, 10, new List<string> { "name" }, firstAsker.Add);
        // Asks for a shorter board, whose two entries tell the second reply from the first.
        VeltoSdk.GetTopRank(1, 2, null, _ => { });
        me.GetMyRank(1, 1, 1, new List<string> { "score" });
        // With no user id given, the reply is the asking player's own profile, p40.
        me.GetUserInfo(null, new List<string> { "name" });
        FramesUntil(() => boards.Count == 2 && ranks.Count == 1 && users.Count == 1);

        // One update per client: the three calls with nothing valid to send added none.
        Assert.Equal(3, ServerGets(server, "update_property", 3).Count);
        Assert.Equal(new[] { "p95", "p70", "p40" }, boards[0].Reply.userInfos!.Select(u => u.GetProperty("name", null)));
        Assert.Equal(new[] { 1, 2, 3 }, boards[0].Reply.userInfos!.Select(u => u.rank));
        Assert.Equal(2, boards[1].Reply.userInfos!.Count);
        // Replies come in on the connection's thread, and game code may only be called from the
        // main loop.
        Assert.All(boards, b => Assert.Equal(mainThread, b.Thread));
        // The facade's listener stays: the second board's reply reaches the first asker too.
        Assert.Equal(2, firstAsker.Count);
        // Scores rank as 95, 70, 40. The asking player is last with 40, so the answer holds the
        // one player above and then itself, with nobody below.
        Assert.Equal(new[] { 70, 40 }, ranks[0].userInfos!.Select(u => u.GetIntProperty("score", -1)));
        Assert.Equal("p40", users[0].userInfo!.GetProperty("name", null));
        Assert.Equal(new[] { "ServerLogger: profile update not sent: the key \"name\" occurs twice" }, Errors);
    }

    [Fact]
    public void EventsLoggedOfflineAreSentOnceInOrderWhenTheSessionReopens()
    {
        var server = StartServer();
        var client = ConnectedClient(server);
        server.Kill();
        FramesUntil(() => !client.IsConnected());
        // Logs n = 0 up to MaxOfflineEvents + 1, two more than fit, so the oldest two, 0 and 1,
        // are pushed out.
        for (int i = 0; i < ServerLogger.MaxOfflineEvents + 2; i++) client.Log("offline", new object?[] { "n", i });
        Assert.Equal(ServerLogger.MaxOfflineEvents, client.OfflineEvents.Count);
        // The overflow is reported once, although two events were dropped.
        Assert.Equal(1, CountLines(l => l.StartsWith("ServerLogger: offline list full")));

        server.Restart();
        FramesUntil(() => client.IsConnected() && InitReplies() == 2, 10);
        ServerGets(server, "log", ServerLogger.MaxOfflineEvents);
        // One more exchange with the server after the events gives a second sending of them time
        // to show up.
        Runtime.SendAppPause(true);
        FramesUntil(() => server.Received("game_session").Count == 1 && client.SessionId != null);
        Frames(10);

        // The numbers start at 2 because 0 and 1 were dropped; an exact match also rules out
        // repeats and changes of order.
        Assert.Equal(Enumerable.Range(2, ServerLogger.MaxOfflineEvents).Select(i => i.ToString()),
            server.Received("log").Select(l => Text(l, "n")));
        Assert.Empty(client.OfflineEvents);
        Assert.True(Logged($"ServerLogger: sending {ServerLogger.MaxOfflineEvents} events kept offline (2 older ones were dropped while the list was full)"));
        Assert.False(server.Saw("before init_session"));
    }

    [Fact]
    public void WhatIsSentEveryFrameFromTheFirstReachesTheServerAfterInitSessionAtLaunchAndAfterAReconnection()
    {
        var server = StartServer();
        var client = NewClient(server.Address);
        // Numbers the events across both phases, so a gap, a repeat or a swap shows in the
        // received list.
        int logged = 0;
        // Frames 50 ms apart, so that the offline list holds all that waits for a reconnection; each sends after its
        // wait, so that a connection made meanwhile is up on its thread and not yet on the main loop.
        void LogFrames(Func<bool> until)
        {
            // The condition doubles as a hook that runs along with the frames: it sends first and
            // only then asks whether to stop.
            FramesUntil(() =>
            {
                Thread.Sleep(50);
                // A profile update is sent as it comes (it waits only for "init_session" to go out first).
                client.UpdateProperty(new object?[] { "frame", logged });
                client.Log("frame", new object?[] { "n", logged++ });
                return until();
            }, 10);
        }
        // The client starts connecting on this frame, so the first events are logged before any
        // session is open.
        Frames(1);
        LogFrames(() => InitReplies() == 1);
        // The events so far are 0 to atLaunch - 1, and the server must have them all before it is
        // killed, or they could be lost with it.
        int atLaunch = logged;
        ServerGets(server, "log", atLaunch);

        server.Kill();
        FramesUntil(() => !client.IsConnected());
        int fromLoss = logged;
        server.Restart();
        LogFrames(() => InitReplies() == 2);
        // The launch events plus those since the loss: with 8 at launch, a loss seen at 8 and 20
        // logged in all, it waits for 8 + 20 - 8 = 20.
        ServerGets(server, "log", atLaunch + logged - fromLoss);

        // The logger sends values as texts, so they are parsed back before comparing.
        var numbers = server.Received("log").Select(l => int.Parse(Text(l, "n")!)).ToList();
        Assert.Equal(Enumerable.Range(0, atLaunch), numbers.Take(atLaunch));
        // What went out as the old server died may be lost with it; from the moment the loss was seen, nothing.
        Assert.Equal(Enumerable.Range(fromLoss, logged - fromLoss), numbers.SkipWhile(n => n < fromLoss));
        Assert.False(server.Saw("before init_session"));
        Assert.Empty(client.OfflineEvents);
    }

    [Fact]
    public void TheQuitPathSendsWhatWaitsOfflineWhenConnected()
    {
        var server = StartServer();
        var client = ConnectedClient(server);
        server.Kill();
        FramesUntil(() => !client.IsConnected());
        client.Log("offline", new object?[] { "n", 1 });
        client.Log("offline", new object?[] { "n", 2 });
        server.Restart();
        // Stops as soon as the client is connected and does not wait for the "init_session" reply,
        // which would empty the list before the quit path could.
        FramesUntil(() => client.IsConnected(), 10);
        Assert.Equal(2, client.OfflineEvents.Count); // the session's reply, which would send them, has not come yet

        // Quitting has to send both events itself, as the reply that normally triggers it has not
        // been handled.
        Runtime.Quit();
        var logs = ServerGets(server, "log", 2);

        Assert.Equal(new[] { "1", "2" }, logs.Select(l => Text(l, "n")));
        Assert.Empty(client.OfflineEvents);
        Assert.False(server.Saw("before init_session"));
    }

    /// <summary>At quit, a connection up on its thread whose connect handlers the main loop has not run yet: they run
    /// then, so what waits offline and what was emitted meanwhile reach the server after "init_session".</summary>
    [Fact]
    public void TheQuitPathOpensTheSessionOnAConnectionNotYetAnnouncedAndSendsWhatWaits()
    {
        var server = StartServer();
        var client = ConnectedClient(server);
        server.Kill();
        FramesUntil(() => !client.IsConnected());
        client.Log("offline", new object?[] { "n", 1 });
        server.Restart();
        // Waits without running a frame, so the second connection is open while its connect
        // handlers are still queued. The count is tested first, so that IsOpen is read only after
        // the new connection has been traced.
        Assert.True(SpinWait.SpinUntil(() => server.Connections().Count == 2 && client.SocketManager!.IsOpen, TimeSpan.FromSeconds(10)), "no second connection");
        // Emitted on an open socket whose "init_session" has not gone out; it must be held until
        // that has been sent.
        client.UpdateProperty(new object?[] { "emitted", "meanwhile" });

        Runtime.Quit();
        var logs = ServerGets(server, "log", 1);

        Assert.Equal("1", Text(Assert.Single(logs), "n"));
        Assert.Equal("meanwhile", Assert.Single(server.Received("update_property")).GetProperty("keyValues").GetProperty("emitted").GetString());
        // One from the first connection and one that the quit path sent on the second.
        Assert.Equal(2, server.Received("init_session").Count);
        Assert.False(server.Saw("before init_session"));
        Assert.Empty(client.OfflineEvents);
    }
}
