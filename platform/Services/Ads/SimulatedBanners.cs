using System.Numerics;

namespace Gearfall.Platform.Services.Ads;

/// <summary>Banners of the desktop network: each loads once created (retrying a failed load after a while, as banner
/// views do) and is on screen while shown and loaded. A banner coming on screen is one paid impression.</summary>
sealed class SimulatedBanners(DesktopAdNetwork network) : BannerAds
{
    const float RetrySeconds = 30f;
    static readonly Vector2 PhoneSize = new(320, 50), TabletSize = new(728, 90);

    readonly Dictionary<string, Banner> _banners = new();

    internal sealed class Banner(BannerPosition position)
    {
        public BannerPosition Position { get; } = position;
        public AdInfo? Ad { get; set; }
        public bool Shown { get; set; }
        public Color Background { get; set; } = new(0, 0, 0, 0);
        public bool OnScreen => Shown && Ad != null;
    }

    /// <summary>Size in screen points, as the device type gives it.</summary>
    internal Vector2 Size => network.IsTablet ? TabletSize : PhoneSize;

    /// <summary>Every banner created; the ones OnScreen are drawn.</summary>
    internal Dictionary<string, Banner>.ValueCollection Views => _banners.Values;

    public override void Create(string adUnitId, BannerPosition position)
    {
        if (_banners.ContainsKey(adUnitId)) return;
        _banners[adUnitId] = new Banner(position);
        Load(adUnitId);
    }

    public override void SetBackgroundColor(string adUnitId, float r, float g, float b, float a)
    {
        if (_banners.TryGetValue(adUnitId, out var banner)) banner.Background = new Color(r, g, b, a);
    }

    public override void Show(string adUnitId) => SetShown(adUnitId, true);

    public override void Hide(string adUnitId) => SetShown(adUnitId, false);

    void SetShown(string adUnitId, bool shown)
    {
        // A unit never created (no banner configured at that edge) has nothing to show, as with any banner view.
        if (!_banners.TryGetValue(adUnitId, out var banner)) return;
        bool wasOnScreen = banner.OnScreen;
        banner.Shown = shown;
        if (!wasOnScreen && banner.OnScreen) RaiseRevenuePaid(adUnitId, banner.Ad!);
    }

    void Load(string adUnitId) => network.After(network.LoadSeconds(), () =>
    {
        var banner = _banners[adUnitId];
        if (network.Fills(out var error))
        {
            banner.Ad = network.NewAd(adUnitId, AdFormat.Banner);
            RaiseLoaded(adUnitId, banner.Ad);
            if (banner.OnScreen) RaiseRevenuePaid(adUnitId, banner.Ad);
            return;
        }
        RaiseLoadFailed(adUnitId, error);
        network.After(RetrySeconds, () => Load(adUnitId));
    });
}
