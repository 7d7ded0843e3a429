/*
 * Completes interstitial and rewarded requests inside the call itself, so a caller's close or
 * reward code runs before the show method returns. Both readiness checks answer true, which lets
 * requests through the facade's own readiness test, and banner calls log or do nothing.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>An ads back end that shows nothing and answers every request at once, as if the ad had run.</summary>
public sealed class AdsDebug : IAdsManager
{
    public void ConstructPaidCallback(Action<long, string>? onPaid) { }

    public void ConstructBannerLoadedCallback(Action? onLoaded) { }

    /// <summary>
    /// Throws instead of completing, so onClosed does not run.
    /// </summary>
    public void ShowAppOpen(Action? onClosed) => throw new NotImplementedException("AdsDebug has no app-open ads");

    public void ShowInterstitial(Action? onClosed)
    {
        Log.Info("Ads: Show interstitial called");
        onClosed?.Invoke();
    }

    public void ShowRewarded(Action<bool>? onRewarded)
    {
        Log.Info("Ads: Show reward called");
        // Reports the reward as earned, so the caller's granting path runs.
        onRewarded?.Invoke(true);
    }

    public void SetBannerPosition(AdsBannerPosition position) { }

    public void ShowBanner() => Log.Info("Ads: Show banner called");

    public void HideBanner() => Log.Info("Ads: Hide banner called");

    public bool IsRewardedReady() => true;

    public bool IsInterstitialReady() => true;

    public Vector2 GetBannerSize() => Vector2.Zero;
}
