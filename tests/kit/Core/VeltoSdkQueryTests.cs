/*
 * Checks when the kit's static calls answer, send or drop, which depends on VeltoSdk.isInitialized
 * and on a connected session client. The query tests gather callback results in a list and compare
 * them, where a server runs, with the events it received. Tests that need a started kit set the
 * flag by hand instead of running the start-up. The last test covers log events, which also depend
 * on the runtime's clock.
 */
using Gearfall.Kit.Tests.Session;
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Core;

/// <summary>The facade before, and just after, the kit has started.</summary>
public sealed class VeltoSdkQueryTests : SessionFixture
{
    public static TheoryData<string> Queries => new() { "user", "me", "top", "nearby", "rank" };

    /// <summary>Runs one query; the list gets one entry per answer (true when a record came).</summary>
    static void Ask(string query, List<bool> answers)
    {
        var keys = new List<string> { "name" };
        switch (query)
        {
            case "user": VeltoSdk.GetUserInfo("u7", keys, r => answers.Add(r != null)); break;
            case "me": VeltoSdk.GetMyUserInfo(keys, r => answers.Add(r != null)); break;
            case "top": VeltoSdk.GetTopRank(1, 10, keys, r => answers.Add(r != null)); break;
            case "nearby": VeltoSdk.GetNearbyMyRank(1, 2, 3, keys, r => answers.Add(r != null)); break;
            // "rank" lands here, and so would a name added to Queries without its own case, which
            // would then only repeat GetMyRank.
            default: VeltoSdk.GetMyRank(1, keys, r => answers.Add(r != null)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void BeforeStartUpAQueryAnswersNoRecordAtOnce(string query)
    {
        var server = StartServer();
        ConnectedClient(server);
        var answers = new List<bool>();

        Ask(query, answers);
        Frames(20);

        Assert.Equal(new[] { false }, answers);
        // The client's own opening event is all that arrived, so the query was not sent in those
        // 20 frames either.
        Assert.Equal(new[] { "init_session" }, server.Received().Select(r => r.GetProperty("event").GetString()));
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void WithNoSessionClientAQueryAnswersNoRecordAtOnce(string query)
    {
        VeltoSdk.isInitialized = true;
        var answers = new List<bool>();
        Ask(query, answers);
        // No frame has run since the call, so the answer came from inside it.
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void QueriesReachTheServerAsTheirRecords()
    {
        var server = StartServer();
        ConnectedClient(server);
        VeltoSdk.isInitialized = true;
        var answers = new List<bool>();

        VeltoSdk.GetTopRank(4, 10, null, r => answers.Add(r != null));
        VeltoSdk.GetNearbyMyRank(4, 2, 3, null, r => answers.Add(r != null));
        VeltoSdk.GetMyRank(4, null, r => answers.Add(r != null));
        VeltoSdk.GetMyUserInfo(new List<string> { "name" }, r => answers.Add(r != null));
        VeltoSdk.UpdateUserInfo(new object[] { "name", "Ann" });
        // UpdateUserInfo takes no callback, so only the server's record shows that it arrived; the
        // four queries are counted by their answers.
        FramesUntil(() => server.Received("update_property").Count == 1 && answers.Count >= 4);

        Assert.Equal("{\"leaderBoardId\":4,\"from\":0,\"to\":10,\"properties\":null}", server.Received("leader_board")[0].GetRawText());
        // GetMyRank goes out as the same my_rank event as GetNearbyMyRank, with 0 above and 0
        // below.
        Assert.Equal(new[] { "{\"leaderBoardId\":4,\"above\":2,\"below\":3,\"properties\":null}", "{\"leaderBoardId\":4,\"above\":0,\"below\":0,\"properties\":null}" },
            server.Received("my_rank").Select(r => r.GetRawText()));
        Assert.Equal("{\"userId\":null,\"properties\":[\"name\"]}", server.Received("user_info")[0].GetRawText());
        Assert.Equal("{\"keyValues\":{\"name\":\"Ann\"},\"properties\":null}", server.Received("update_property")[0].GetRawText());
        Assert.All(answers, Assert.True);
    }

    [Fact]
    public void EventsBeforeStartUpAndInTheFirstThreeSecondsAreDropped()
    {
        SceneObject.Instantiate(() =>
        {
            SplashScene.CreateKitObjects();
            return new SceneObject("built");
        });
        // 200 frames of 1/60 s make about 3.3 s, past the three-second limit, so here it is the
        // unset flag that drops the events.
        Frames(200);
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.PLAY, null);
        new VeltoSdk().LogIAP(1, "USD");
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("VeltoLogger:"));

        // A second run, in a data folder of its own, whose kit is marked started before the clock has run 3 s.
        var early = new Runtime { DataFolder = Path.Combine(Folder, "early") };
        // Set once the new runtime exists, because the kit's state belongs to the current runtime;
        // the single frame then leaves its clock near 0.017 s.
        VeltoSdk.isInitialized = true;
        early.Tick(HeadlessHost.FrameSeconds);
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.PLAY, null);
        VeltoSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, "GamePlay_EndGame", null);
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("VeltoLogger:"));
        Assert.False(File.Exists(AttributionFile));
    }
}
