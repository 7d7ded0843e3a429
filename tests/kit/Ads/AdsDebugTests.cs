/*
 * Checks AdsDebug, the back end that shows nothing: it writes a log line for each show or hide and
 * answers interstitials and rewarded videos within the call itself.
 */
using System.Numerics;

namespace Gearfall.Kit.Tests.Ads;

public sealed class AdsDebugTests : KitFixture
{
    [Fact]
    public void ItShowsNothingAndAnswersEveryRequestAtOnce()
    {
        var ads = new AdsDebug();
        var answers = new List<string>();

        ads.ShowInterstitial(() => answers.Add("closed"));
        ads.ShowRewarded(earned => answers.Add($"reward {earned}"));
        ads.ShowBanner();
        ads.HideBanner();
        ads.SetBannerPosition(AdsBannerPosition.Top);
        ads.ConstructPaidCallback((_, _) => answers.Add("paid"));
        ads.ConstructBannerLoadedCallback(() => answers.Add("banner loaded"));

        // No frame has run, so both answers came synchronously, and the paid and banner-loaded
        // callbacks were not called although a banner was shown.
        Assert.Equal(new[] { "closed", "reward True" }, answers);
        Assert.Equal(new[] { "Ads: Show interstitial called", "Ads: Show reward called", "Ads: Show banner called", "Ads: Hide banner called" },
            Lines.Select(l => l.Text).Where(t => t.StartsWith("Ads: ")));
        Assert.True(ads.IsInterstitialReady() && ads.IsRewardedReady());
        Assert.Equal(Vector2.Zero, ads.GetBannerSize());
        Assert.Throws<NotImplementedException>(() => ads.ShowAppOpen(() => answers.Add("app open")));
        // The app open request throws without calling its action, so the count is still 2.
        Assert.Equal(2, answers.Count);
    }
}
