/*
 * Tests the rules by which VeltoAdsSdk lets an ad through: free ads, removed ads, time since
 * install and the gap between ads. The constructor swaps the fixture's adapter for AdsDebug, whose
 * log lines show whether a request got past the facade. Time since install follows the fixture's
 * Clock, while the gap follows frames run with Seconds, so a test moves whichever its rule reads.
 * Callbacks collect in _answers, which shows that refused requests are answered too.
 */
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Ads;

/// <summary>The facade's rules over the back end that shows nothing and answers at once.</summary>
public sealed class AdsPacingTests : AdsFixture
{
    /// <summary>
    /// The start of the refusal line; the measured seconds follow it.
    /// </summary>
    const string Gap = "Interstitial not show: Time diff to last interstitial show time is not enough ";
    static readonly object[] Level3 = { "level", 3 };

    readonly List<string> _answers = new();

    /// <summary>
    /// Runs after the fixture has started the kit, so this back end replaces the one set up there.
    /// </summary>
    public AdsPacingTests() => VeltoAdsSdk.Reset(new AdsDebug());

    /// <summary>
    /// Returns whether the ad was shown; "closed" is added either way, so the two are checked
    /// separately.
    /// </summary>
    bool Interstitial() => VeltoAdsSdk.ShowInterstitial(() => _answers.Add("closed"), "GamePlay_EndGame", Level3);

    void Rewarded() => VeltoAdsSdk.ShowRewarded(earned => _answers.Add($"reward {earned}"), "GamePlay_FreeUpgradeDialog_UpgradeCard", Level3);

    List<string> GapLines() => Lines.Select(l => l.Text).Where(t => t.StartsWith(Gap)).ToList();

    [Fact]
    public void FreeAdsAnswerAtOnceAsShownAndShowNoBanner()
    {
        VeltoConfig.CONFIG = new VeltoConfig { adjustAppToken = "testapptoken", freeAds = true };

        Assert.True(Interstitial());
        Rewarded();
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);

        Assert.Equal(new[] { "closed", "reward True" }, _answers);
        // The answers say shown, yet no request reached the back end.
        Assert.False(Logged("Ads: Show interstitial called") || Logged("Ads: Show reward called") || Logged("Ads: Show banner called"));
        Assert.Empty(LogAds());
    }

    [Theory]
    // The clock counts in steps of 128 s at present-day dates: what decides is where the install fell in its step.
    [InlineData(-40, 100, false)]
    [InlineData(-40, 170, true)]
    [InlineData(0, 60, false)]
    [InlineData(0, 100, true)]
    public void SecondsSinceStartAreThirtyTwoBitFloats(int installOffset, int elapsed, bool shown)
    {
        // Near this date a float of seconds rounds to the nearest multiple of 128. Counted from
        // the aligned second, -40 rounds to 0; 100 s later is 60, also 0, so no time seems to have
        // passed. After 170 s it is 130, which rounds to 128, and the ad shows.
        Clock.Now = DateTimeOffset.FromUnixTimeSeconds(StepAlignedSeconds + installOffset);
        VeltoSdk.timeInstall = AppUtils.CurrentTimeSeconds();
        Clock.Now = Clock.Now.AddSeconds(elapsed);

        Assert.Equal(shown, Interstitial());

        Assert.Equal("closed", Assert.Single(_answers));
        Assert.Equal(shown, Logged("Ads: Show interstitial called"));
        Assert.Equal(shown ? 1 : 0, LogAds().Count);
        // Too early is refused without a word.
        Assert.Empty(GapLines());
    }

    [Fact]
    public void TheGapRuleRefusesAt30SecondsWithItsLineAndPassesAt60()
    {
        Assert.True(Interstitial());
        Seconds(30);
        // Refused, but the caller's close action still runs.
        Assert.False(Interstitial());
        var line = Assert.Single(GapLines());
        // Cuts off the prefix and the last character, leaving the seconds since the last ad.
        Assert.InRange(float.Parse(line[Gap.Length..^1], System.Globalization.CultureInfo.InvariantCulture), 29.9f, 30.2f);
        Seconds(30);
        // 60 s after the first ad but only 30 s after the refusal, so a refused request doesn't
        // restart the gap.
        Assert.True(Interstitial());

        Assert.Equal(new[] { "closed", "closed", "closed" }, _answers);
        Assert.Equal(2, LogAds().Count);
    }

    [Fact]
    public void ARewardedVideoHoldsBackTheNextInterstitial()
    {
        Rewarded();
        Seconds(10);
        // No interstitial has been shown yet; the video alone started the gap. At 10 s it refuses
        // and at 60 s it passes.
        Assert.False(Interstitial());
        Assert.Single(GapLines());
        Seconds(50);
        Assert.True(Interstitial());
    }

    [Fact]
    public void RemovedAdsBlockInterstitialsAndBannersButNotRewardedVideos()
    {
        VeltoAdsSdk.SetRemoveAds(true);

        // Refused without the gap line, while the close action is still called.
        Assert.False(Interstitial());
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        Assert.False(VeltoAdsSdk.IsBannerOKToShow());
        Rewarded();
        // Hiding reaches the back end even with ads removed, so a banner already up can be taken
        // down.
        VeltoAdsSdk.HideBanner();

        Assert.Equal(new[] { "closed", "reward True" }, _answers);
        Assert.False(Logged("Ads: Show interstitial called") || Logged("Ads: Show banner called"));
        Assert.True(Logged("Ads: Show reward called"));
        Assert.True(Logged("Ads: Hide banner called"));
        Assert.Empty(GapLines());
    }

    [Fact]
    public void BannersWaitForTheirStartTimeAndAreHiddenWhateverTheFlags()
    {
        // Puts the install at this moment, so no time has passed and the banner is held back
        // without an error.
        VeltoSdk.timeInstall = AppUtils.CurrentTimeSeconds();
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        Assert.False(Logged("Ads: Show banner called"));

        Clock.Now = Clock.Now.AddSeconds(200);
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        Assert.True(Logged("Ads: Show banner called"));

        VeltoConfig.CONFIG = new VeltoConfig { adjustAppToken = "testapptoken", freeAds = true };
        // Free ads stop banners from being shown, but hiding one still goes through.
        VeltoAdsSdk.HideBanner();
        Assert.True(Logged("Ads: Hide banner called"));
    }

    [Fact]
    public void WithoutABackEndEveryRequestIsNoAd()
    {
        // Reset without an argument leaves the facade with no back end.
        VeltoAdsSdk.Reset();

        Assert.False(Interstitial());
        Rewarded();
        VeltoAdsSdk.ShowAppOpen(() => _answers.Add("app open done"));
        VeltoAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        VeltoAdsSdk.HideBanner();

        // Each callback still runs, with false for the reward, so the game isn't left waiting.
        Assert.Equal(new[] { "closed", "reward False", "app open done" }, _answers);
        Assert.False(VeltoAdsSdk.IsInterstitialReady() || VeltoAdsSdk.IsRewardedReady() || VeltoAdsSdk.IsBannerLoaded);
        Assert.Equal(System.Numerics.Vector2.Zero, VeltoAdsSdk.GetBannerSize());
        Assert.Empty(LogAds());
    }

    [Fact]
    public void AppOpenBeforeItsTimeIsAnsweredAtOnceAndAfterItGoesToTheBackEnd()
    {
        VeltoSdk.timeInstall = AppUtils.CurrentTimeSeconds();
        VeltoAdsSdk.ShowAppOpen(() => _answers.Add("app open done"));
        Assert.Equal("app open done", Assert.Single(_answers));

        Clock.Now = Clock.Now.AddSeconds(200);
        // AdsDebug throws for app open ads, so the exception proves the request got through to it;
        // the action isn't called.
        Assert.Throws<NotImplementedException>(() => VeltoAdsSdk.ShowAppOpen(() => _answers.Add("never")));
        Assert.Single(_answers);
    }
}
