/*
 * Shows ads through the VeltoAdsSdk facade and reads back what was recorded: the log_ads lines,
 * the named analytics events and the attribution tokens. Ads run on frames, so a test waits until
 * they are loaded, shows one, then advances time or presses the close button before it checks the
 * answer and the records. The last test looks at the game's side instead, where an ad on screen
 * stops the clock and keeps input from components.
 */
using Gearfall.Platform;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Kit.Tests.Ads;

/// <summary>Ads shown through the facade over the simulating network: what reaches the event files, and what the game
/// feels while an ad is up.</summary>
public sealed class AdEventTests : AdsFixture
{
    const string Card = "GamePlay_FreeUpgradeDialog_UpgradeCard";
    /// <summary>
    /// A flat list of name and value; it comes out as "level=5" at the head of each logged line.
    /// </summary>
    static readonly object[] Level5 = { "level", 5 };

    /// <summary>
    /// The attribution file also holds ad_revenue records, so only those marked "event" are read
    /// for tokens, in the order written.
    /// </summary>
    List<string> AttributionTokens() => Records(AttributionFile)
        .Where(r => r.GetProperty("record").GetString() == "event").Select(r => r.GetProperty("token").GetString()!).ToList();

    [Fact]
    public void AWatchedVideoIsShownThenCompletedInEveryBackEnd()
    {
        UntilAdsReady();
        bool? earned = null;
        VeltoAdsSdk.ShowRewarded(e => earned = e, Card, Level5);
        // The countdown must run to its end for the reward to count; the extra half second leaves
        // room for the frames around it.
        SecondsUntil(() => earned != null, AdOverlay.RewardedSeconds + 0.5f);

        Assert.True(earned);
        Assert.Equal(new[]
        {
            $"level=5, type=REWARDED, state=SHOW, placement={Card}",
            $"level=5, type=REWARDED, state=COMPLETE, placement={Card}",
        }, LogAds());
        Assert.Single(AnalyticsEvents("ad_show_rewarded"));
        Assert.Single(AnalyticsEvents("ad_complete_rewarded"));
        Assert.Equal(new[] { "r7sh2w", "k2cm9r" }, AttributionTokens());
    }

    [Fact]
    public void AVideoSkippedAfterTheThrottleFailsAndOneSkippedWithinItLeavesNoTrace()
    {
        UntilAdsReady();
        var answers = new List<bool>();
        VeltoAdsSdk.ShowRewarded(answers.Add, Card, Level5);
        Seconds(1);
        // Closed 1 s in: the caller is told false, but only SHOW is logged for this video.
        Press(Overlay.CloseButtonCentre!.Value);
        // Closing used up the loaded video, so the next show has to wait for another to load.
        SecondsUntil(VeltoAdsSdk.IsRewardedReady, 3);
        Seconds(3);
        VeltoAdsSdk.ShowRewarded(answers.Add, Card, Level5);
        Seconds(4);
        // Closed 4 s in, this one does log FAIL, which is why the list below has two SHOW lines
        // and a single FAIL.
        Press(Overlay.CloseButtonCentre!.Value);

        Assert.Equal(new[] { false, false }, answers);
        Assert.Equal(new[]
        {
            $"level=5, type=REWARDED, state=SHOW, placement={Card}",
            $"level=5, type=REWARDED, state=SHOW, placement={Card}",
            $"level=5, type=REWARDED, state=FAIL, placement={Card}",
        }, LogAds());
        Assert.Empty(AnalyticsEvents("ad_complete_rewarded"));
        // Both tokens are the one sent for a show; a failed video adds no token of its own.
        Assert.Equal(new[] { "r7sh2w", "r7sh2w" }, AttributionTokens());
    }

    [Fact]
    public void AnInterstitialIsLoggedAsShownWithItsPlacementAndParameters()
    {
        UntilAdsReady();
        // True means the ad was shown; the close action may be null.
        Assert.True(VeltoAdsSdk.ShowInterstitial(null, "GamePlay_BuildWeaponBtn", Level5));

        Assert.Equal("level=5, type=INTERSTITIAL, state=SHOW, placement=GamePlay_BuildWeaponBtn", Assert.Single(LogAds()));
        Assert.Single(AnalyticsEvents("ad_show_interstitial"));
        Assert.Equal(new[] { "x4sh1n" }, AttributionTokens());
    }

    /// <summary>Counts the presses the game would see.</summary>
    sealed class PressCounter : Component
    {
        public int Presses;
        /// <summary>
        /// Counts frames, not gestures: a pointer press counts on the frame it goes down, a touch
        /// on each frame it lasts.
        /// </summary>
        protected override void OnFrame() { if (Input.PrimaryDown || Input.TouchCount > 0) Presses++; }
    }

    [Fact]
    public void WhileAnAdIsUpTheGameClockStandsAndThePointerIsTheAds()
    {
        UntilAdsReady();
        var game = new SceneObject("game").AddComponent<PressCounter>();
        bool closed = false;
        VeltoAdsSdk.ShowInterstitial(() => closed = true, "GamePlay_EndGame", null);
        // The ad needs a frame or so to come up and stop the clock, so game time is sampled only
        // after these.
        Frames(2);
        float gameTime = Time.Now;

        Seconds(1);
        Press(new System.Numerics.Vector2(100, 100));
        // The pointer and the touches reach the game by different inputs, so both are tried while
        // the ad is up.
        Runtime.Input.RawTouches = new[] { new Touch(0, new System.Numerics.Vector2(50, 50)) };
        Frames(1);
        Runtime.Input.RawTouches = Array.Empty<Touch>();
        Assert.Equal(gameTime, Time.Now);
        Assert.Equal(0, game.Presses);
        Assert.Null(Overlay.CloseButtonCentre);
        Assert.Contains(Runtime.DrawList.Overlay, d => d.Text == "Test ad");

        // Headless, nobody presses the close button: the ad ends when its time is up.
        SecondsUntil(() => closed, AdOverlay.InterstitialSeconds);
        // One more frame lets the clock move again and the overlay clear before they are checked.
        Frames(1);
        Assert.True(Time.Now > gameTime);
        Assert.Empty(Runtime.DrawList.Overlay);
        Press(new System.Numerics.Vector2(100, 100));
        // The same press that was swallowed during the ad now counts exactly once, as Press holds
        // for one frame and releases on the next.
        Assert.Equal(1, game.Presses);
    }
}
