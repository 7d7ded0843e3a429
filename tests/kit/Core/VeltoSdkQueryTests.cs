using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Core;

/// <summary>The facade before, and just after, the kit has started.</summary>
public sealed class VeltoSdkQueryTests : KitFixture
{
    /// <summary>Answers in the test's own time; records the requests it gets.</summary>
    sealed class SessionClient : ServerLogger
    {
        public readonly List<string> Requests = new();
        public override void Log(string eventName, IReadOnlyList<object?>? parameters) { }
        public override void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters) { }
        public override void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters) { }
        public override void UpdateProperty(IReadOnlyList<object?>? keyValues) => Requests.Add($"update {keyValues?.Count}");
        public override void GetLeaderBoard(int leaderBoardId, int from, int to, List<string>? properties) => Requests.Add($"board {leaderBoardId} {from} {to}");
        public override void GetMyRank(int leaderBoardId, int above, int below, List<string>? properties) => Requests.Add($"rank {leaderBoardId} {above} {below}");
        public override void GetUserInfo(string? userId, List<string>? properties) => Requests.Add($"user {userId ?? "me"}");
    }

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
            default: VeltoSdk.GetMyRank(1, keys, r => answers.Add(r != null)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void BeforeStartUpAQueryAnswersNoRecordAtOnce(string query)
    {
        var client = new SceneObject("client").AddComponent<SessionClient>();
        var answers = new List<bool>();

        Ask(query, answers);

        Assert.Equal(new[] { false }, answers);
        Assert.Empty(client.Requests);
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void WithNoSessionClientAQueryAnswersNoRecordAtOnce(string query)
    {
        VeltoSdk.isInitialized = true;
        var answers = new List<bool>();
        Ask(query, answers);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void QueriesGoToTheSessionClientAndEveryLaterReplyReachesEveryAsker()
    {
        var client = new SceneObject("client").AddComponent<SessionClient>();
        VeltoSdk.isInitialized = true;
        var first = new List<bool>();
        var second = new List<bool>();

        VeltoSdk.GetTopRank(4, 10, null, r => first.Add(r != null));
        VeltoSdk.GetTopRank(4, 5, null, r => second.Add(r != null));
        VeltoSdk.GetMyRank(4, null, _ => { });
        VeltoSdk.GetMyUserInfo(null, _ => { });
        VeltoSdk.UpdateUserInfo(new object[] { "name", "Ann" });
        client.ReceiveLeaderBoard(new SCLeaderBoard { leaderBoardId = 4 });

        Assert.Equal(new[] { "board 4 0 10", "board 4 0 5", "rank 4 0 0", "user me", "update 2" }, client.Requests);
        Assert.Equal(new[] { true }, first);
        Assert.Equal(new[] { true }, second);
        Assert.True(Logged("ReceiveLeaderBoard: {\"userInfos\":null,\"leaderBoardId\":4}"));
    }

    [Fact]
    public void EventsBeforeStartUpAndInTheFirstThreeSecondsAreDropped()
    {
        SceneObject.Instantiate(() =>
        {
            SplashScene.CreateKitObjects();
            return new SceneObject("built");
        });
        Frames(200);
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.PLAY, null);
        new VeltoSdk().LogIAP(1, "USD");
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("VeltoLogger:"));

        var early = new Runtime();
        VeltoSdk.isInitialized = true;
        early.Tick(HeadlessHost.FrameSeconds);
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.PLAY, null);
        VeltoSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, "GamePlay_EndGame", null);
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("VeltoLogger:"));
        Assert.False(File.Exists(AttributionFile));
    }
}
