/*
 * Tests AdsMax, the adapter that loads, shows and reloads ads on a DesktopAdNetwork. Some tests
 * make a separate network and adapter with Fresh to control fill and failures; the others go
 * through the VeltoAdsSdk facade and the kit's own network. Loading and showing advance only with
 * frames, so each test runs time forward and then reads the callbacks' answers, the time-stamped
 * log lines, the draw list or the event files.
 */
using System.Globalization;
using System.Numerics;
using Gearfall.Platform;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Kit.Tests.Ads;

/// <summary>The mediation adapter behind the facade, over the desktop network simulating ads.</summary>
public sealed class AdsMaxTests : AdsFixture
{
    const string InterstitialLoading = "MAX: Interstitial is loading...";

    readonly List<string> _answers = new();

    /// <summary>An adapter over a network of its own, beside the kit's.</summary>
    static (DesktopAdNetwork Network, AdsMax Adapter) Fresh(bool simulate = true, double failureRate = 0)
    {
        // The fixed seed makes the network's random choices the same on every run.
        var network = new DesktopAdNetwork(simulate, failureRate, new Random(5));
        return (network, new AdsMax(network));
    }

    /// <summary>
    /// The log listener adds to Timed under this lock, so tests work on a copy taken under it.
    /// </summary>
    List<(float At, string Text)> TimedLines() { lock (Timed) return Timed.ToList(); }

    [Fact]
    public void FailedLoadsBackOffTo64SecondsOfRealTimeAndASuccessRestartsTheSequence()
    {
        var (network, adapter) = Fresh(failureRate: 1);
        // Real time: the back-off goes on while the game's clock stands still.
        Time.TimeScale = 0;
        // The seven waits add up to 190 s; with 2 s more and the time the loads take, seven
        // failures are logged and the eighth load is still to come.
        Seconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 2f);
        // From here the pending retry succeeds; 70 s is enough for what may be left of a 64 s
        // wait.
        network.FailureRate = 0;
        SecondsUntil(adapter.IsInterstitialReady, 70);
        // Set before the show, so the reload that follows the dismissal fails and logs the first
        // delay of a new sequence.
        network.FailureRate = 1;
        adapter.ShowInterstitial(null);
        SecondsUntil(() => Logged("MAX: Interstitial dismissed"), 10);
        Seconds(3);

        var lines = TimedLines();
        var failures = lines.Select((l, i) => (l, i)).Where(x => x.l.Text.StartsWith("MAX: Interstital load failed")).ToList();
        Assert.Equal("MAX: Interstital load failed with error code NetworkError\nRetrying in 2s...", failures[0].l.Text);
        // Takes what follows "Retrying in ", such as "64s...", and trims the dots and the s to get
        // 64.
        var delays = failures.Select(f => int.Parse(f.l.Text.Split("Retrying in ")[1].TrimEnd('.', 's'), CultureInfo.InvariantCulture)).ToList();
        // The wait doubles up to 64 and stays there; the final 2 is the failure after the
        // successful load.
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64, 2 }, delays.Take(8));
        foreach (var (failure, index) in failures.Take(7))
        {
            // The retry is the first loading line logged after this failure; its distance in
            // unscaled time is the real wait.
            var reload = lines.Skip(index + 1).First(l => l.Text == InterstitialLoading);
            float expected = delays[failures.FindIndex(f => f.i == index)];
            // A routine resumes within 1e-4 s of its time, and the clock is a float: a hair early is on time.
            Assert.InRange(reload.At - failure.At, expected - 1e-4f, expected + 0.05f);
        }
    }

    [Fact]
    public void WithNoFillNothingShowsAndTheLoadsBackOff()
    {
        // A network that doesn't simulate has no ads to give, so each load ends in NoFill rather
        // than NetworkError.
        var (_, adapter) = Fresh(simulate: false);
        Seconds(4);

        Assert.Contains("MAX: Interstital load failed with error code NoFill\nRetrying in 2s...", TimedLines().Select(l => l.Text));
        Assert.Contains("MAX: Rewarded Video load failed with error code NoFill\nRetrying in 2s...", TimedLines().Select(l => l.Text));
        Assert.False(adapter.IsInterstitialReady() || adapter.IsRewardedReady());
    }

    [Fact]
    public void AnAdThatCannotShowReloadsAndIsAnsweredAsNoAd()
    {
        var (network, adapter) = Fresh(failureRate: 1);
        Seconds(1);
        // The kit's own adapter writes the same loading lines to the same log, so loads are
        // compared with a count taken beforehand.
        int loadsBefore = TimedLines().Count(l => l.Text == InterstitialLoading);

        adapter.ShowInterstitial(() => _answers.Add("closed"));
        adapter.ShowRewarded(earned => _answers.Add($"reward {earned}"));
        Frames(2);

        // The game still gets its answers when nothing can be shown, so a caller waiting on them
        // goes on.
        Assert.Equal(new[] { "closed", "reward False" }, _answers);
        Assert.Contains("MAX: Interstitial failed to display with error code AdNotReady", TimedLines().Select(l => l.Text));
        Assert.Contains("MAX: Rewarded Video failed to display with error code: AdNotReady", TimedLines().Select(l => l.Text));
        // Only about 1 s has passed, less than the 2 s back-off, so the one extra load comes from
        // the failed show and not from a retry.
        Assert.Equal(loadsBefore + 1, TimedLines().Count(l => l.Text == InterstitialLoading));
        Assert.Null(network.Overlay!.ShowingFormat);
    }

    [Fact]
    public void ASecondShowReplacesTheFirstCloseActionAndAHiddenAdReloads()
    {
        var (network, adapter) = Fresh();
        SecondsUntil(adapter.IsInterstitialReady, 3);
        int loadsBefore = TimedLines().Count(l => l.Text == InterstitialLoading);

        adapter.ShowInterstitial(() => _answers.Add("first"));
        // The first ad is already showing, so this show fails to display, yet its action takes the
        // place of the first one.
        adapter.ShowInterstitial(() => _answers.Add("second"));
        Frames(2);
        Assert.Equal(AdFormat.Interstitial, network.Overlay!.ShowingFormat);
        SecondsUntil(() => network.Overlay.ShowingFormat == null, AdOverlay.InterstitialSeconds + 0.5f);
        Frames(2);

        Assert.Equal(new[] { "second" }, _answers);
        // One reload for the second show's display failure, one for the first ad's hiding.
        Assert.Equal(loadsBefore + 2, TimedLines().Count(l => l.Text == InterstitialLoading));
        Assert.True(adapter.IsInterstitialReady());
    }

    [Fact]
    public void TheRewardIsEarnedOnlyWhenTheCountdownEnds()
    {
        UntilAdsReady();
        VeltoAdsSdk.ShowRewarded(earned => _answers.Add($"watched {earned}"), "GamePlay_FreeUpgradeDialog_UpgradeCard", null);
        // Closed before the countdown ends, so the answer is false.
        Seconds(4);
        Press(Overlay.CloseButtonCentre!.Value);
        Assert.Equal(new[] { "watched False" }, _answers);

        SecondsUntil(VeltoAdsSdk.IsRewardedReady, 3);
        VeltoAdsSdk.ShowRewarded(earned => _answers.Add($"watched {earned}"), "GamePlay_FreeUpgradeDialog_UpgradeCard", null);
        SecondsUntil(() => _answers.Count == 2, AdOverlay.RewardedSeconds + 0.5f);

        Assert.Equal(new[] { "watched False", "watched True" }, _answers);
        var texts = TimedLines().Select(l => l.Text).ToList();
        Assert.Single(texts, "Rewarded Video received reward");
        // The reward has to arrive before the dismissal that answers the caller. LastIndexOf is
        // used because the skipped video logged a dismissal too.
        Assert.True(texts.IndexOf("Rewarded Video received reward") < texts.LastIndexOf("MAX: Rewarded Video dismissed"));
        Assert.Equal(2, texts.Count(t => t == "MAX: Rewarded Video displayed"));
    }

    /// <summary>
    /// Only Top itself takes the configured top unit; TopLeft and Center get the same unit as
    /// Bottom.
    /// </summary>
    [Theory]
    [InlineData("", AdsBannerPosition.Top, "")]
    [InlineData("top-unit", AdsBannerPosition.Top, "top-unit")]
    [InlineData("top-unit", AdsBannerPosition.Bottom, "3f9c1a7e5b2d4c60")]
    [InlineData("top-unit", AdsBannerPosition.TopLeft, "3f9c1a7e5b2d4c60")]
    [InlineData("top-unit", AdsBannerPosition.Center, "3f9c1a7e5b2d4c60")]
    public void BannerPositionsChooseTheTopOrBottomUnit(string topUnit, AdsBannerPosition position, string chosen)
    {
        // Set before the adapter is made, so it starts with this top unit.
        VeltoConfig.CONFIG = new VeltoConfig { adjustAppToken = "testapptoken", maxBannerTop = topUnit };
        var (_, adapter) = Fresh();
        Seconds(0.5f);

        adapter.SetBannerPosition(position);

        Assert.Equal(chosen, adapter.BannerID);
        Assert.Equal(topUnit.Length > 0, adapter.hasTopBanner);
        Assert.Equal(new Vector2(320, 50), adapter.GetBannerSize());
    }

    [Fact]
    public void AnAppOpenRequestPastItsTimeIsAnsweredAtOnce()
    {
        // The fixture puts the install 100,000 s back, so the facade passes the request on; the
        // adapter answers without a frame having run and shows nothing.
        Clock.Now = Clock.Now.AddSeconds(200);
        VeltoAdsSdk.ShowAppOpen(() => _answers.Add("app open done"));

        Assert.Equal(new[] { "app open done" }, _answers);
        Assert.Null(Overlay.ShowingFormat);
    }

    [Fact]
    public void TheBannerIsAStripOfItsSizeAtTheBottomOfTheWindowUntilHidden()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.ScreenWidth = 540;
        camera.ScreenHeight = 960;
        // Gives the banner time to load; a loaded banner must stay undrawn until it is asked for.
        Seconds(2);
        Assert.Empty(Runtime.DrawList.Overlay);

        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        Frames(1);
        // The banner may draw several rectangles; the one with the largest area is its background.
        var strip = Runtime.DrawList.Overlay.Where(d => d.Kind == UiKind.Rect).MaxBy(d => d.Width * d.Height);
        // Centred across the window: (540 - 320) / 2 = 110. A y of 0 is the bottom edge.
        Assert.Equal((110f, 0f, 320f, 50f), (strip.X, strip.Y, strip.Width, strip.Height));
        Assert.Equal(VeltoAdsSdk.GetBannerSize(), new Vector2(strip.Width, strip.Height));

        VeltoAdsSdk.HideBanner();
        Frames(1);
        Assert.Empty(Runtime.DrawList.Overlay);
    }

    [Fact]
    public void EveryShownAdIsAPaidImpressionForAnalyticsAndAttribution()
    {
        UntilAdsReady();
        VeltoAdsSdk.ShowInterstitial(null, "GamePlay_EndGame", new object[] { "level", 4 });
        // The impression is recorded once the ad is up, so frames run before the banner is shown,
        // which keeps the interstitial first in both files.
        Frames(2);
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        Frames(1);

        var impressions = AnalyticsEvents("ad_impression").Select(Summary).ToList();
        Assert.Equal(2, impressions.Count);
        Assert.Matches(@"^ad_platform=AppLovin, ad_source=DesktopSimulator, ad_unit_name=8e41d0b7c95a2f13, ad_format=Interstitial, value=0\.\d+, currency=USD$", impressions[0]);
        Assert.Contains("ad_format=Banner", impressions[1]);
        var revenue = Records(AttributionFile).Where(r => r.GetProperty("record").GetString() == "ad_revenue").ToList();
        Assert.Equal(2, revenue.Count);
        var first = revenue[0];
        Assert.Equal("applovin_max_sdk", first.GetProperty("source").GetString());
        Assert.Equal("DesktopSimulator", first.GetProperty("network").GetString());
        Assert.Equal("8e41d0b7c95a2f13", first.GetProperty("unit").GetString());
        Assert.Equal("USD", first.GetProperty("currency").GetString());
        Assert.InRange(first.GetProperty("revenue").GetDouble(), 0.0001, 0.05);
        // Analytics and attribution must report the same amount; the invariant culture keeps the
        // decimal point on any machine.
        Assert.Contains($"value={first.GetProperty("revenue").GetDouble().ToString(CultureInfo.InvariantCulture)}", impressions[0]);
    }
}
