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
    static readonly PerRuntime<AdsState> State = new(static () => new AdsState());

    static AdsState S => State.Required;

    /// <summary>Every interstitial and rewarded request as the game made it, before any rule is applied (tests watch the
    /// game's placements through it).</summary>
    internal static event Action<AdRequest>? Requested
    {
        add => S.Requested += value;
        remove => S.Requested -= value;
    }

    /// <summary>Never set: nothing registers the back end's banner-loaded callback.</summary>
    public static bool IsBannerLoaded => false;

    public static void InitAds() => S.AdsManager = new AdsMax();

    /// <summary>Back to the state of a new runtime, optionally with a given back end (tests).</summary>
    internal static void Reset(IAdsManager? adsManager = null) => State.Value = new AdsState { AdsManager = adsManager };

    public static void SetRemoveAds(bool removeAds) => S.RemoveAds = removeAds;

    /// <summary>True when an ad was started or ads are free; otherwise onClosed runs at once and the answer is false.</summary>
    public static bool ShowInterstitial(Action? onClosed, string placement, IReadOnlyList<object?>? parameters)
    {
        S.Requested?.Invoke(new AdRequest(GameLoggerAdsType.INTERSTITIAL, placement, parameters));
        if (VeltoConfig.CONFIG.freeAds)
        {
            onClosed?.Invoke();
            return true;
        }
        if (!S.RemoveAds && IsInterstitialOKToShow() && S.AdsManager is { } ads && ads.IsInterstitialReady())
        {
            VeltoSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, placement, parameters);
            S.LastTimeShowInter = Time.UnscaledNow;
            ads.ShowInterstitial(() =>
            {
                onClosed?.Invoke();
                S.LastTimeShowInter = Time.UnscaledNow;
            });
            return true;
        }
        onClosed?.Invoke();
        return false;
    }

    /// <summary>onReward hears whether the reward was earned: at once when ads are free or no video is ready.</summary>
    public static void ShowRewarded(Action<bool>? onReward, string placement, IReadOnlyList<object?>? parameters)
    {
        S.Requested?.Invoke(new AdRequest(GameLoggerAdsType.REWARDED, placement, parameters));
        if (VeltoConfig.CONFIG.freeAds)
        {
            onReward?.Invoke(true);
            return;
        }
        if (S.AdsManager is not { } ads || !ads.IsRewardedReady())
        {
            onReward?.Invoke(false);
            return;
        }
        VeltoSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, placement, parameters);
        S.LastTimeShowInter = Time.UnscaledNow;
        ads.ShowRewarded(earned =>
        {
            VeltoSdk.LogAds(GameLoggerAdsType.REWARDED, earned ? GameLoggerAdsState.COMPLETE : GameLoggerAdsState.FAIL, placement, parameters);
            onReward?.Invoke(earned);
            S.LastTimeShowInter = Time.UnscaledNow;
        });
    }

    public static bool IsRewardedReady() => S.AdsManager?.IsRewardedReady() ?? false;

    public static bool IsInterstitialReady() => S.AdsManager?.IsInterstitialReady() ?? false;

    /// <summary>Checked on every call; a refused banner is not remembered.</summary>
    public static void ShowBanner(AdsBannerPosition position)
    {
        if (VeltoConfig.CONFIG.freeAds || !IsBannerOKToShow() || S.AdsManager is not { } ads) return;
        ads.SetBannerPosition(position);
        ads.ShowBanner();
    }

    /// <summary>Whatever the flags: a banner on screen can always be taken away.</summary>
    public static void HideBanner() => S.AdsManager?.HideBanner();

    public static void SetBannerPosition(AdsBannerPosition position) => S.AdsManager?.SetBannerPosition(position);

    public static Vector2 GetBannerSize() => S.AdsManager?.GetBannerSize() ?? Vector2.Zero;

    public static bool IsBannerOKToShow() =>
        !S.RemoveAds && SecondsSinceStart() >= RemoteConfig.CONFIG.timeStartToShowBanner;

    public static void ShowAppOpen(Action? actionComplete)
    {
        if (SecondsSinceStart() < RemoteConfig.CONFIG.timeStartToShowAppOpen || S.AdsManager is not { } ads) actionComplete?.Invoke();
        else ads.ShowAppOpen(actionComplete);
    }

    static bool IsInterstitialOKToShow()
    {
        if (SecondsSinceStart() < RemoteConfig.CONFIG.timeStartToShowInterstitial) return false;
        float gap = Time.UnscaledNow - S.LastTimeShowInter;
        if (gap >= RemoteConfig.CONFIG.timeBetweenShowInterstitial) return true;
        Log.Info("Interstitial not show: Time diff to last interstitial show time is not enough " + gap.ToString(CultureInfo.InvariantCulture) + "s");
        return false;
    }

    /// <summary>Seconds since the kit's time reference, in 32-bit floats as the pacing rules compare them.</summary>
    static float SecondsSinceStart() => (float)AppUtils.CurrentTimeSeconds() - VeltoSdk.timeInstall;

    sealed class AdsState
    {
        public IAdsManager? AdsManager;
        /// <summary>Unscaled time at which the last interstitial or rewarded video started or closed.</summary>
        public float LastTimeShowInter = -1000;
        public bool RemoveAds;
        public Action<AdRequest>? Requested;
    }
}

/// <summary>An ad asked for at a placement, with the caller's key-value list.</summary>
internal readonly record struct AdRequest(GameLoggerAdsType Type, string Placement, IReadOnlyList<object?>? Parameters);
