namespace Gearfall.Platform.Services.Ads;

/// <summary>The ad-mediation service as the kit uses it. Every event is raised on the main loop.</summary>
public interface IAdMediationSdk
{
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the service; Initialized is raised once it is ready.</summary>
    void Initialize();

    event Action? Initialized;

    FullscreenAds Interstitials { get; }

    FullscreenAds RewardedAds { get; }

    BannerAds Banners { get; }

    bool IsTablet { get; }
}

public enum AdFormat { Interstitial, Rewarded, Banner }

public enum AdErrorCode { Unspecified, NoFill, NetworkError, NetworkTimeout, AdNotReady, FullscreenAdAlreadyShowing }

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>What the service tells about one ad: where it came from and what it earned (US dollars).</summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    AdFormat Format,
    string NetworkName,
    string NetworkPlacement,
    string? Placement,
    string CreativeIdentifier,
    double Revenue);

/// <summary>One full-screen format (interstitials or rewarded videos): load, ready, show by unit, and its events.</summary>
public abstract class FullscreenAds
{
    public abstract void Load(string adUnitId);

    public abstract bool IsReady(string adUnitId);

    public abstract void Show(string adUnitId);

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorCode>? LoadFailed;
    public event Action<string, AdErrorCode, AdInfo?>? DisplayFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RewardReceived;
    public event Action<string, AdInfo>? RevenuePaid;

    protected void RaiseLoaded(string unit, AdInfo ad) => Loaded?.Invoke(unit, ad);
    protected void RaiseLoadFailed(string unit, AdErrorCode code) => LoadFailed?.Invoke(unit, code);
    protected void RaiseDisplayFailed(string unit, AdErrorCode code, AdInfo? ad) => DisplayFailed?.Invoke(unit, code, ad);
    protected void RaiseDisplayed(string unit, AdInfo ad) => Displayed?.Invoke(unit, ad);
    protected void RaiseClicked(string unit, AdInfo ad) => Clicked?.Invoke(unit, ad);
    protected void RaiseHidden(string unit, AdInfo ad) => Hidden?.Invoke(unit, ad);
    protected void RaiseRewardReceived(string unit, AdInfo ad) => RewardReceived?.Invoke(unit, ad);
    protected void RaiseRevenuePaid(string unit, AdInfo ad) => RevenuePaid?.Invoke(unit, ad);
}

/// <summary>Banners: created once per unit at an edge, then shown and hidden.</summary>
public abstract class BannerAds
{
    public abstract void Create(string adUnitId, BannerPosition position);

    public abstract void SetBackgroundColor(string adUnitId, float r, float g, float b, float a);

    public abstract void Show(string adUnitId);

    public abstract void Hide(string adUnitId);

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorCode>? LoadFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;

    protected void RaiseLoaded(string unit, AdInfo ad) => Loaded?.Invoke(unit, ad);
    protected void RaiseLoadFailed(string unit, AdErrorCode code) => LoadFailed?.Invoke(unit, code);
    protected void RaiseClicked(string unit, AdInfo ad) => Clicked?.Invoke(unit, ad);
    protected void RaiseRevenuePaid(string unit, AdInfo ad) => RevenuePaid?.Invoke(unit, ad);
}
