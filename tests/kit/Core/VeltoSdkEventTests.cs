/*
 * Checks what the event calls of VeltoSdk leave behind once the kit runs: records in the two local
 * event files, and log lines. The constructor runs the real start-up, and each test then logs
 * events and reads the files back from disk. Throttling is measured in frame time, which moves
 * only through Frames, so the order and number of frames between calls decide which events
 * survive.
 */
using System.Text.Json;

namespace Gearfall.Kit.Tests.Core;

public sealed class VeltoSdkEventTests : KitFixture
{
    /// <summary>
    /// StartKit ends with 200 frames, about 3.3 s, so the tests begin after the first three
    /// seconds, in which events are dropped.
    /// </summary>
    public VeltoSdkEventTests() => StartKit();

    /// <summary>
    /// Gives each parameter as name:type:value in file order. The value is raw JSON, so a text
    /// keeps its quotes (state:text:"WIN") and a number has none (level:integer:5).
    /// </summary>
    static string Summary(JsonElement analyticsEvent) => string.Join(", ",
        analyticsEvent.GetProperty("parameters").EnumerateArray().Select(p =>
            $"{p.GetProperty("name").GetString()}:{p.GetProperty("type").GetString()}:{p.GetProperty("value").GetRawText()}"));

    /// <summary>
    /// The attribution file also holds records of other kinds, so only those marked "event" are
    /// asked for a token.
    /// </summary>
    List<string> AttributionTokens() => Records(AttributionFile)
        .Where(r => r.GetProperty("record").GetString() == "event")
        .Select(r => r.GetProperty("token").GetString()!).ToList();

    [Fact]
    public void LogPlayAddsTheStateAfterTheCallersPairs()
    {
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.WIN, new object[] { "level", 5, "playing_time", 42.5 });

        Assert.True(Logged("VeltoLogger: eventName=log_play, params=[\"level\",5,\"playing_time\",42.5,\"state\",\"WIN\"]"));
        var sent = Assert.Single(AnalyticsEvents("log_play"));
        Assert.Equal("level:integer:5, playing_time:floating:42.5, state:text:\"WIN\"", Summary(sent));
        Assert.True(DateTimeOffset.Parse(sent.GetProperty("time").GetString()!) > DateTimeOffset.UtcNow.AddMinutes(-1));
    }

    [Fact]
    public void EachKindIsThrottledForThreeSecondsOnItsOwn()
    {
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.PLAY, null);
        VeltoSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.FAIL, "GamePlay_EndGame", null);
        // 120 frames are 2 s, so the second pair of calls falls inside the three seconds and is
        // dropped. After 60 more frames LOSE comes 3 s after PLAY but only 1 s after WIN; that it
        // passes shows that a dropped call does not restart the wait.
        Frames(120);
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.WIN, null);
        VeltoSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.FAIL, "GamePlay_EndGame", null);
        Frames(60);
        VeltoSdk.LogPlay(GameLoggerLevelPlayState.LOSE, null);

        Assert.Equal(new[] { "state:text:\"PLAY\"", "state:text:\"LOSE\"" }, AnalyticsEvents("log_play").Select(Summary));
        Assert.Single(AnalyticsEvents("log_ads"));
    }

    /// <summary>
    /// A row with two nulls expects the general log_ads event alone, with no dedicated event and no
    /// token.
    /// </summary>
    [Theory]
    [InlineData(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, "ad_show_interstitial", "x4sh1n")]
    [InlineData(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, "ad_show_rewarded", "r7sh2w")]
    [InlineData(GameLoggerAdsType.REWARDED, GameLoggerAdsState.COMPLETE, "ad_complete_rewarded", "k2cm9r")]
    [InlineData(GameLoggerAdsType.REWARDED_INTER, GameLoggerAdsState.SHOW, null, null)]
    [InlineData(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.COMPLETE, null, null)]
    [InlineData(GameLoggerAdsType.REWARDED, GameLoggerAdsState.FAIL, null, null)]
    public void TheThreeAdMomentsReachTheAnalyticsAndAttributionServices(
        GameLoggerAdsType type, GameLoggerAdsState state, string? dedicatedEvent, string? token)
    {
        VeltoSdk.LogAds(type, state, "GamePlay_PowerUpDialog_Card", new object[] { "level", 3 });

        var logAds = Assert.Single(AnalyticsEvents("log_ads"));
        Assert.Equal($"level:integer:3, type:text:\"{type}\", state:text:\"{state}\", placement:text:\"GamePlay_PowerUpDialog_Card\"", Summary(logAds));
        // Looks for all three dedicated names, so a wrong extra event fails the test as a missing
        // one does.
        var dedicated = new[] { "ad_show_interstitial", "ad_show_rewarded", "ad_complete_rewarded" }.Where(e => AnalyticsEvents(e).Count > 0);
        Assert.Equal(dedicatedEvent == null ? Array.Empty<string>() : new[] { dedicatedEvent }, dedicated);
        Assert.Equal(token == null ? Array.Empty<string>() : new[] { token }, AttributionTokens());
    }

    [Fact]
    public void AThrottledAdEventLosesItsDedicatedEventsToo()
    {
        VeltoSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, "GamePlay_FreeUpgradeDialog_UpgradeCard", null);
        Frames(60);
        VeltoSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.COMPLETE, "GamePlay_FreeUpgradeDialog_UpgradeCard", null);

        Assert.Single(AnalyticsEvents("log_ads"));
        Assert.Empty(AnalyticsEvents("ad_complete_rewarded"));
        // The one token belongs to SHOW; COMPLETE, a second later, lost its own token together
        // with its log_ads event.
        Assert.Equal(new[] { "r7sh2w" }, AttributionTokens());
    }

    [Fact]
    public void APurchaseIsARevenueEventOfTheAttributionServiceOnly()
    {
        new VeltoSdk().LogIAP(4.99, "EUR");

        var purchase = Records(AttributionFile).Single(r => r.GetProperty("record").GetString() == "event");
        Assert.Equal("p5iap3", purchase.GetProperty("token").GetString());
        Assert.Equal(4.99, purchase.GetProperty("revenue").GetDouble());
        Assert.Equal("EUR", purchase.GetProperty("currency").GetString());
        // VeltoLogger writes such a line for each event given to its Log method, so none was
        // logged that way.
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("VeltoLogger:"));
    }
}
