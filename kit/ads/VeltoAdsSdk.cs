using System.Globalization;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>
/// The ads facade game code asks for interstitials, rewarded videos and banners. It applies the free-ads switch, the
/// remove-ads flag and the time-based pacing of the remote configuration, logs the ad events, and drives the back end.
/// Before the back end exists every request completes at once as "no ad".
/// </summary>
public static class VeltoAdsSdk
{
    static IAdsManager? s_adsManager;
    /// <summary>Unscaled time at which the last interstitial or rewarded video started or closed.</summary>
    static float s_lastTimeShowInter = -1000;
    static bool s_isBannerLoaded;
    static bool _isRemoveAds;

    /// <summary>Every interstitial and rewarded request as the game made it, before any rule is applied (tests watch the
    /// game's placements through it).</summary>
    internal static event Action<AdRequest>? Requested;

    /// <summary>Never set: nothing registers the back end's banner-loaded callback.</summary>
    public static bool IsBannerLoaded => s_isBannerLoaded;

    public static void InitAds() => s_adsManager = new AdsMax();

    /// <summary>Back to the state of a new process, optionally with a given back end (tests).</summary>
    internal static void Reset(IAdsManager? adsManager = null)
    {
        s_adsManager = adsManager;
        Requested = null;
        s_lastTimeShowInter = -1000;
        s_isBannerLoaded = false;
        _isRemoveAds = false;
    }

    public static void SetRemoveAds(bool removeAds) => _isRemoveAds = removeAds;

    /// <summary>True when an ad was started or ads are free; otherwise onClosed runs at once and the answer is false.</summary>
    public static bool ShowInterstitial(Action? onClosed, string placement, IReadOnlyList<object?>? parameters)
    {
        Requested?.Invoke(new AdRequest(GameLoggerAdsType.INTERSTITIAL, placement, parameters));
        if (VeltoConfig.CONFIG.freeAds)
        {
            onClosed?.Invoke();
            return true;
        }
        if (!_isRemoveAds && IsInterstitialOKToShow() && s_adsManager is { } ads && ads.IsInterstitialReady())
        {
            VeltoSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, placement, parameters);
            s_lastTimeShowInter = Time.UnscaledNow;
            ads.ShowInterstitial(() =>
            {
                onClosed?.Invoke();
                s_lastTimeShowInter = Time.UnscaledNow;
            });
            return true;
        }
        onClosed?.Invoke();
        return false;
    }

    /// <summary>onReward hears whether the reward was earned: at once when ads are free or no video is ready.</summary>
    public static void ShowRewarded(Action<bool>? onReward, string placement, IReadOnlyList<object?>? parameters)
    {
        Requested?.Invoke(new AdRequest(GameLoggerAdsType.REWARDED, placement, parameters));
        if (VeltoConfig.CONFIG.freeAds)
        {
            onReward?.Invoke(true);
            return;
        }
        if (s_adsManager is not { } ads || !ads.IsRewardedReady())
        {
            onReward?.Invoke(false);
            return;
        }
        VeltoSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, placement, parameters);
        s_lastTimeShowInter = Time.UnscaledNow;
        ads.ShowRewarded(earned =>
        {
            VeltoSdk.LogAds(GameLoggerAdsType.REWARDED, earned ? GameLoggerAdsState.COMPLETE : GameLoggerAdsState.FAIL, placement, parameters);
            onReward?.Invoke(earned);
            s_lastTimeShowInter = Time.UnscaledNow;
        });
    }

    public static bool IsRewardedReady() => s_adsManager?.IsRewardedReady() ?? false;

    public static bool IsInterstitialReady() => s_adsManager?.IsInterstitialReady() ?? false;

    /// <summary>Checked on every call; a refused banner is not remembered.</summary>
    public static void ShowBanner(AdsBannerPosition position)
    {
        if (VeltoConfig.CONFIG.freeAds || !IsBannerOKToShow() || s_adsManager is not { } ads) return;
        ads.SetBannerPosition(position);
        ads.ShowBanner();
    }

    /// <summary>Whatever the flags: a banner on screen can always be taken away.</summary>
    public static void HideBanner() => s_adsManager?.HideBanner();

    public static void SetBannerPosition(AdsBannerPosition position) => s_adsManager?.SetBannerPosition(position);

    public static Vector2 GetBannerSize() => s_adsManager?.GetBannerSize() ?? Vector2.Zero;

    public static bool IsBannerOKToShow() =>
        !_isRemoveAds && SecondsSinceStart() >= RemoteConfig.CONFIG.timeStartToShowBanner;

    public static void ShowAppOpen(Action? actionComplete)
    {
        if (SecondsSinceStart() < RemoteConfig.CONFIG.timeStartToShowAppOpen || s_adsManager is not { } ads) actionComplete?.Invoke();
        else ads.ShowAppOpen(actionComplete);
    }

    static bool IsInterstitialOKToShow()
    {
        if (SecondsSinceStart() < RemoteConfig.CONFIG.timeStartToShowInterstitial) return false;
        float gap = Time.UnscaledNow - s_lastTimeShowInter;
        if (gap >= RemoteConfig.CONFIG.timeBetweenShowInterstitial) return true;
        Log.Info("Interstitial not show: Time diff to last interstitial show time is not enough " + gap.ToString(CultureInfo.InvariantCulture) + "s");
        return false;
    }

    /// <summary>Seconds since the kit's time reference, in 32-bit floats as the pacing rules compare them.</summary>
    static float SecondsSinceStart() => (float)AppUtils.CurrentTimeSeconds() - VeltoSdk.timeInstall;
}

/// <summary>An ad asked for at a placement, with the caller's key-value list.</summary>
internal readonly record struct AdRequest(GameLoggerAdsType Type, string Placement, IReadOnlyList<object?>? Parameters);
