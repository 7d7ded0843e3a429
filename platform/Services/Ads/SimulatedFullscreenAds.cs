namespace Gearfall.Platform.Services.Ads;

/// <summary>Interstitials or rewarded videos of the desktop network: one ad held per unit once loaded, used up by showing it.</summary>
sealed class SimulatedFullscreenAds(DesktopAdNetwork network, AdFormat format) : FullscreenAds
{
    readonly Dictionary<string, AdInfo> _loaded = new();
    readonly HashSet<string> _loading = new();

    public AdFormat Format { get; } = format;

    /// <summary>A load already under way for the unit is not started twice.</summary>
    public override void Load(string adUnitId)
    {
        if (_loaded.ContainsKey(adUnitId) || !_loading.Add(adUnitId)) return;
        network.After(network.LoadSeconds(), () =>
        {
            _loading.Remove(adUnitId);
            if (network.Fills(out var error))
            {
                var ad = network.NewAd(adUnitId, Format);
                _loaded[adUnitId] = ad;
                RaiseLoaded(adUnitId, ad);
            }
            else RaiseLoadFailed(adUnitId, error);
        });
    }

    public override bool IsReady(string adUnitId) => _loaded.ContainsKey(adUnitId);

    /// <summary>Shows from the next frame on; an ad that is not loaded, or another ad on screen, fails to display.</summary>
    public override void Show(string adUnitId) => network.After(0, () =>
    {
        var overlay = network.RequireOverlay();
        if (overlay.Showing != null) RaiseDisplayFailed(adUnitId, AdErrorCode.FullscreenAdAlreadyShowing, null);
        else if (!_loaded.Remove(adUnitId, out var ad)) RaiseDisplayFailed(adUnitId, AdErrorCode.AdNotReady, null);
        else
        {
            overlay.Begin(new ShowingAd(this, ad, DesktopAdNetwork.Now));
            RaiseDisplayed(adUnitId, ad);
            RaiseRevenuePaid(adUnitId, ad);
        }
    });

    /// <summary>The overlay closed: the reward (when earned) comes before the hidden event, as players expect.</summary>
    internal void Closed(AdInfo ad, bool earned)
    {
        if (earned) RaiseRewardReceived(ad.AdUnitIdentifier, ad);
        RaiseHidden(ad.AdUnitIdentifier, ad);
    }

    internal void Click(AdInfo ad) => RaiseClicked(ad.AdUnitIdentifier, ad);
}

/// <summary>A full-screen ad on the overlay, from the unscaled time it started.</summary>
sealed record ShowingAd(SimulatedFullscreenAds Source, AdInfo Ad, float StartedAt)
{
    public bool IsRewarded => Source.Format == AdFormat.Rewarded;
}
