using System.Numerics;

namespace Gearfall.Kit;

/// <summary>An ads back end behind the ads facade.</summary>
public interface IAdsManager
{
    /// <summary>A paid impression: amount and currency.</summary>
    void ConstructPaidCallback(Action<long, string>? onPaid);

    void ConstructBannerLoadedCallback(Action? onLoaded);

    void ShowAppOpen(Action? onClosed);

    /// <summary>onClosed runs when the interstitial is dismissed.</summary>
    void ShowInterstitial(Action? onClosed);

    /// <summary>onRewarded(earned) runs when the video is dismissed.</summary>
    void ShowRewarded(Action<bool>? onRewarded);

    /// <summary>Chooses the banner the next show and hide act on.</summary>
    void SetBannerPosition(AdsBannerPosition position);

    void ShowBanner();

    void HideBanner();

    bool IsRewardedReady();

    bool IsInterstitialReady();

    /// <summary>Width and height of a banner in screen points.</summary>
    Vector2 GetBannerSize();
}
