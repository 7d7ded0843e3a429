using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>
/// The ads facade game code asks for interstitials, rewarded videos and banners. This build has no ads back end
/// yet: every request completes at once as "no ad", or as shown when ads are free.
/// </summary>
public static class VeltoAdsSdk
{
    static bool _isRemoveAds;

    public static bool IsBannerLoaded => false;

    public static void InitAds() => Log.Info("InitAds: no ads back end in this build");

    public static void SetRemoveAds(bool removeAds) => _isRemoveAds = removeAds;

    /// <summary>True when an ad was started or ads are free; onClosed runs either way.</summary>
    public static bool ShowInterstitial(Action? onClosed, string placement, IReadOnlyList<object?>? parameters)
    {
        onClosed?.Invoke();
        return VeltoConfig.CONFIG.freeAds;
    }

    /// <summary>Reports the reward: granted when ads are free, not granted when no video is ready.</summary>
    public static void ShowRewarded(Action<bool>? onReward, string placement, IReadOnlyList<object?>? parameters) =>
        onReward?.Invoke(VeltoConfig.CONFIG.freeAds);

    public static bool IsRewardedReady() => false;

    public static bool IsInterstitialReady() => false;

    /// <summary>No banner exists to show.</summary>
    public static void ShowBanner(AdsBannerPosition position) { }

    public static void HideBanner() { }

    public static void SetBannerPosition(AdsBannerPosition position) { }

    public static Vector2 GetBannerSize() => Vector2.Zero;

    public static bool IsBannerOKToShow() =>
        !_isRemoveAds && SecondsSinceStart() >= RemoteConfig.CONFIG.timeStartToShowBanner;

    /// <summary>No app-open ad exists: the action runs at once.</summary>
    public static void ShowAppOpen(Action? actionComplete) => actionComplete?.Invoke();

    /// <summary>Seconds since the kit's time reference, in 32-bit floats as the pacing rules compare them.</summary>
    static float SecondsSinceStart() => (float)AppUtils.CurrentTimeSeconds() - VeltoSdk.timeInstall;
}
