/*
 * Drives interstitials, rewarded videos and banners through the mediation service's events. The
 * constructor subscribes and starts the service; once it reports Initialized, each format attaches
 * its handlers and the first loads begin. A show call stores the caller's action in a field and
 * returns, and the Hidden or DisplayFailed handler later runs that action and requests the next
 * ad. Failed loads go through RetryLater, with a separate counter and pending reload for each
 * full-screen format. Paid impressions of the three formats meet in one handler, which reports to
 * analytics and attribution.
 */
using System.Globalization;
using System.Numerics;
using Gearfall.Platform;
using Gearfall.Platform.Services;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Kit;

/// <summary>
/// The ads back end over the ad-mediation service: keeps one interstitial and one rewarded video loaded (reloading after
/// every show, retrying failed loads after 2, 4 ... 64 s of real time), creates the configured banners hidden, and
/// reports every paid impression to the analytics and attribution services.
/// </summary>
public sealed class AdsMax : IAdsManager
{
    public const string AD_PLATFORM = "AppLovin";
    public const string REVENUE_SOURCE = "applovin_max_sdk";
    const string USD = "USD";
    /// <summary>
    /// Caps the exponent, not the seconds: 2 to the power 6 gives the longest wait, 64 s.
    /// </summary>
    const int LongestBackOffPower = 6;
    static readonly Vector2 PhoneBanner = new(320, 50), TabletBanner = new(728, 90);

    int _interstitialRetryAttempt;
    int _rewardedRetryAttempt;
    string _bannerID = "";
    /// <summary>
    /// The scheduled reload is held so that a later failure can cancel it.
    /// </summary>
    Tween? _tweenInterstitial;
    Tween? _tweenRewardedVideo;
    /// <summary>
    /// Belongs to the current video: ShowRewarded clears it, RewardReceived sets it and Hidden
    /// passes it to the caller.
    /// </summary>
    bool _rewarded;
    Action? _onInterstitialClosed;
    Action<bool>? _onRewardedClosed;
    Action? _onBannerLoaded;
    public readonly bool hasTopBanner;
    public readonly bool hasBottomBanner;

    readonly IAdMediationSdk _sdk;

    public AdsMax() : this(ServiceBackends.AdMediation) { }

    public AdsMax(IAdMediationSdk sdk)
    {
        _sdk = sdk;
        var config = VeltoConfig.CONFIG;
        // An empty unit ID means no banner at that edge; InitializeBanner then skips creating and
        // hiding it.
        hasTopBanner = config.maxBannerTop.Length > 0;
        hasBottomBanner = config.maxBannerBottom.Length > 0;
        // Subscribed before Initialize is called, so the event is caught even if it is raised
        // during that call. Ad loading starts here because the service must be initialized first.
        _sdk.Initialized += () =>
        {
            Log.Info("MAX: Initialized");
            InitializeInterstitial();
            InitializeRewarded();
            InitializeBanner();
        };
        _sdk.Interstitials.RevenuePaid += OnAdRevenuePaidEvent;
        _sdk.RewardedAds.RevenuePaid += OnAdRevenuePaidEvent;
        _sdk.Banners.RevenuePaid += OnAdRevenuePaidEvent;
        _sdk.SetSdkKey(config.maxSdkKey);
        _sdk.Initialize();
    }

    static VeltoConfig Config => VeltoConfig.CONFIG;

    /// <summary>2, 4, 8, 16, 32, 64, then 64 seconds for every later failure.</summary>
    public static double RetryDelay(int attempt) => Math.Pow(2, Math.Min(LongestBackOffPower, attempt));

    // ---- interstitials ----

    void InitializeInterstitial()
    {
        var ads = _sdk.Interstitials;
        ads.Loaded += (_, _) =>
        {
            Log.Info("MAX: Interstitial is loaded");
            // A successful load ends the run of failures, so the next failure waits 2 s again.
            _interstitialRetryAttempt = 0;
        };
        // The counter and the pending reload go by reference, so RetryLater updates this format's
        // own fields and leaves the rewarded video's back-off alone.
        ads.LoadFailed += (_, error) =>
            RetryLater(ref _interstitialRetryAttempt, ref _tweenInterstitial, "MAX: Interstital load failed with error code ", error, LoadInterstitial);
        ads.DisplayFailed += (_, error, _) =>
        {
            Log.Info($"MAX: Interstitial failed to display with error code {error}");
            LoadInterstitial();
            // The caller waits for its close action: it hears "no ad" instead of waiting for ever.
            var closed = _onInterstitialClosed;
            // Cleared before the call: if the action asks for another interstitial, the action
            // stored by that request is not wiped afterwards.
            _onInterstitialClosed = null;
            closed?.Invoke();
        };
        ads.Hidden += (_, _) =>
        {
            Log.Info("MAX: Interstitial dismissed");
            // The caller's action runs before the next load is requested, so an exception thrown
            // by it would skip that load.
            _onInterstitialClosed?.Invoke();
            LoadInterstitial();
        };
        LoadInterstitial();
    }

    void LoadInterstitial()
    {
        Log.Info("MAX: Interstitial is loading...");
        _sdk.Interstitials.Load(Config.maxInterstitial);
    }

    public void ShowInterstitial(Action? onClosed)
    {
        _onInterstitialClosed = onClosed;
        _sdk.Interstitials.Show(Config.maxInterstitial);
    }

    public bool IsInterstitialReady() => _sdk.Interstitials.IsReady(Config.maxInterstitial);

    // ---- rewarded videos ----

    void InitializeRewarded()
    {
        var ads = _sdk.RewardedAds;
        ads.Loaded += (_, _) =>
        {
            Log.Info("MAX: Rewarded Video is loaded");
            _rewardedRetryAttempt = 0;
        };
        ads.LoadFailed += (_, error) =>
            RetryLater(ref _rewardedRetryAttempt, ref _tweenRewardedVideo, "MAX: Rewarded Video load failed with error code ", error, LoadRewarded);
        ads.DisplayFailed += (_, error, _) =>
        {
            Log.Info($"MAX: Rewarded Video failed to display with error code: {error}");
            LoadRewarded();
            var closed = _onRewardedClosed;
            // Cleared before the call for the same reason as with interstitials. The caller hears
            // false, since a video that failed to display earns nothing.
            _onRewardedClosed = null;
            closed?.Invoke(false);
        };
        ads.Displayed += (_, _) => Log.Info("MAX: Rewarded Video displayed");
        ads.Clicked += (_, _) => Log.Info("MAX: Rewarded video clicked");
        ads.Hidden += (_, _) =>
        {
            Log.Info("MAX: Rewarded Video dismissed");
            // Hands over the flag as it stands at dismissal: true if RewardReceived came since the
            // last ShowRewarded, otherwise false.
            _onRewardedClosed?.Invoke(_rewarded);
            LoadRewarded();
        };
        ads.RewardReceived += (_, _) =>
        {
            Log.Info("Rewarded Video received reward");
            _rewarded = true;
        };
        LoadRewarded();
    }

    void LoadRewarded()
    {
        Log.Info("MAX: Rewarded video is loading...");
        _sdk.RewardedAds.Load(Config.maxRewarded);
    }

    public void ShowRewarded(Action<bool>? onRewarded)
    {
        _onRewardedClosed = onRewarded;
        // Reset before Show, so a reward from an earlier video cannot count for this one.
        _rewarded = false;
        _sdk.RewardedAds.Show(Config.maxRewarded);
    }

    public bool IsRewardedReady() => _sdk.RewardedAds.IsReady(Config.maxRewarded);

    /// <summary>Counts the failure and schedules the reload after the back-off delay of real time. A new failure replaces
    /// the pending reload, which never runs; the reload outlives scene loads.</summary>
    static void RetryLater(ref int attempt, ref Tween? pending, string message, AdErrorCode error, Action load)
    {
        // The counter is raised before use: the first failure turns 0 into 1 and waits 2 s, the
        // third waits 8 s, and the seventh is capped at 64 s.
        double delay = RetryDelay(++attempt);
        Log.Info($"{message}{error}\nRetrying in {delay.ToString(CultureInfo.InvariantCulture)}s...");
        // At most one reload per format stays pending; without this, the older one would also fire
        // and request a second load.
        pending?.Kill();
        pending = Tweens.DelayedCall((float)delay, load).KeepAcrossScenes();
    }

    // ---- banners ----

    void InitializeBanner()
    {
        var banners = _sdk.Banners;
        banners.Loaded += (_, _) =>
        {
            Log.Info("MAX: Banner loaded");
            _onBannerLoaded?.Invoke();
        };
        banners.LoadFailed += (_, error) => Log.Info($"MAX: Banner ad failed to load with error code {error}");
        banners.Clicked += (_, _) => Log.Info("MAX: Banner ad clicked");
        var config = Config;
        if (hasBottomBanner) CreateHidden(config.maxBannerBottom, BannerPosition.BottomCenter);
        if (hasTopBanner) CreateHidden(config.maxBannerTop, BannerPosition.TopCenter);
        // The bottom unit is the initial choice until SetBannerPosition names another.
        _bannerID = config.maxBannerBottom;
        if (hasBottomBanner) banners.Hide(config.maxBannerBottom);
        if (hasTopBanner) banners.Hide(config.maxBannerTop);
    }

    void CreateHidden(string unit, BannerPosition position)
    {
        _sdk.Banners.Create(unit, position);
        _sdk.Banners.SetBackgroundColor(unit, 0, 0, 0, 0);
    }

    /// <summary>Top and Bottom choose their banner; the other positions leave the choice as it is.</summary>
    public void SetBannerPosition(AdsBannerPosition position)
    {
        // Changes just the stored ID and calls nothing on the service, so the choice takes effect
        // at the next ShowBanner or HideBanner.
        if (position == AdsBannerPosition.Top) _bannerID = Config.maxBannerTop;
        else if (position == AdsBannerPosition.Bottom) _bannerID = Config.maxBannerBottom;
    }

    /// <summary>The unit the next show and hide act on.</summary>
    public string BannerID => _bannerID;

    public void ShowBanner() => _sdk.Banners.Show(_bannerID);

    public void HideBanner() => _sdk.Banners.Hide(_bannerID);

    /// <summary>
    /// A fixed size by device class, 728 by 90 on tablets and 320 by 50 elsewhere, so it can be
    /// asked for before a banner has loaded.
    /// </summary>
    public Vector2 GetBannerSize() => _sdk.IsTablet ? TabletBanner : PhoneBanner;

    /// <summary>
    /// Holds one action; a later call replaces it, and null removes it.
    /// </summary>
    public void ConstructBannerLoadedCallback(Action? onLoaded) => _onBannerLoaded = onLoaded;

    public void ConstructPaidCallback(Action<long, string>? onPaid) { }

    /// <summary>No app-open format is shown: the request is answered at once so its caller goes on.</summary>
    public void ShowAppOpen(Action? onClosed) => onClosed?.Invoke();

    // ---- paid impressions ----

    void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        // The revenue figure is passed on unchanged and labelled USD, here and in the attribution
        // record, so both reports carry the same amount.
        ServiceBackends.Analytics.LogEvent("ad_impression", new[]
        {
            AnalyticsParameter.Of("ad_platform", AD_PLATFORM),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitIdentifier),
            AnalyticsParameter.Of("ad_format", adInfo.Format.ToString()),
            AnalyticsParameter.Of("value", adInfo.Revenue),
            AnalyticsParameter.Of("currency", USD),
        });
        LogAdRevenueMax(adInfo);
    }

    static void LogAdRevenueMax(AdInfo adInfo)
    {
        // Unlike the analytics event, this record also carries the placement.
        var record = new AttributionAdRevenue(REVENUE_SOURCE)
        {
            AdRevenueNetwork = adInfo.NetworkName,
            AdRevenueUnit = adInfo.AdUnitIdentifier,
            AdRevenuePlacement = adInfo.Placement,
        };
        record.SetRevenue(adInfo.Revenue, USD);
        ServiceBackends.Attribution.TrackAdRevenue(record);
    }
}
