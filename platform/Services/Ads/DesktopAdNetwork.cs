using System.Globalization;

namespace Gearfall.Platform.Services.Ads;

/// <summary>
/// The ad-mediation service of the desktop. By default it has no fill: every load fails as "no fill" and nothing shows.
/// Simulating (GEARFALL_ADS=simulate, for development and tests), loads complete after a short random delay and fail at
/// the configured rate, and shown ads cover the window through an <see cref="AdOverlay"/>. Its timers run on the
/// host's unscaled clock and every event is raised from the overlay's frame, on the main loop.
/// </summary>
public sealed class DesktopAdNetwork : IAdMediationSdk
{
    public const string ModeVariable = "GEARFALL_ADS";
    public const string FailureRateVariable = "GEARFALL_ADS_FAIL_RATE";
    public const string SimulateMode = "simulate";
    public const string NetworkName = "DesktopSimulator";

    const float InitializeSeconds = 0.2f;
    const float ShortestLoadSeconds = 0.3f, LongestLoadSeconds = 1.5f;
    const double LowestRevenue = 0.0005, HighestRevenue = 0.02;

    readonly Random _random;
    readonly List<(float At, Action Call)> _timers = new();
    readonly List<(float At, Action Call)> _due = new();
    AdOverlay? _overlay;
    int _creatives;

    public DesktopAdNetwork(bool simulate, double failureRate = 0, Random? random = null)
    {
        Simulates = simulate;
        FailureRate = failureRate;
        _random = random ?? new Random();
        Interstitials = new SimulatedFullscreenAds(this, AdFormat.Interstitial);
        RewardedAds = new SimulatedFullscreenAds(this, AdFormat.Rewarded);
        BannerViews = new SimulatedBanners(this);
    }

    /// <summary>From GEARFALL_ADS and GEARFALL_ADS_FAIL_RATE (a share of loads, 0 to 1); bad values are logged and left at the defaults.</summary>
    public static DesktopAdNetwork FromSettings()
    {
        string mode = (Environment.GetEnvironmentVariable(ModeVariable) ?? "").Trim();
        bool simulate = string.Equals(mode, SimulateMode, StringComparison.OrdinalIgnoreCase);
        if (mode.Length > 0 && !simulate) Log.Error($"{ModeVariable}=\"{mode}\" is not known (only \"{SimulateMode}\"): ads have no fill");
        return new DesktopAdNetwork(simulate, ReadFailureRate());
    }

    static double ReadFailureRate()
    {
        string text = (Environment.GetEnvironmentVariable(FailureRateVariable) ?? "").Trim();
        if (text.Length == 0) return 0;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double rate) && rate is >= 0 and <= 1) return rate;
        Log.Error($"{FailureRateVariable}=\"{text}\" is not a share between 0 and 1: no load fails on purpose");
        return 0;
    }

    public bool Simulates { get; }

    /// <summary>Share of simulated loads that fail (0 to 1).</summary>
    public double FailureRate { get; set; }

    public FullscreenAds Interstitials { get; }

    public FullscreenAds RewardedAds { get; }

    public BannerAds Banners => BannerViews;

    internal SimulatedBanners BannerViews { get; }

    public bool IsTablet => false;

    public event Action? Initialized;

    /// <summary>The overlay showing this network's ads, once initialised.</summary>
    public AdOverlay? Overlay => _overlay is { Exists: true } overlay ? overlay : null;

    /// <summary>The key is a secret and this network needs none: it is not kept or written anywhere.</summary>
    public void SetSdkKey(string sdkKey)
    {
        if (string.IsNullOrEmpty(sdkKey)) Log.Info("Ad network: no SDK key set (the desktop network needs none)");
    }

    public void Initialize()
    {
        if (Overlay == null)
        {
            var holder = new SceneObject("Ad Overlay");
            holder.KeepAcrossScenes();
            _overlay = holder.AddComponent<AdOverlay>();
            _overlay.Network = this;
        }
        Log.Info($"Ad network: {(Simulates ? $"simulating ads (loads fail at a rate of {FailureRate:0.##})" : $"no fill (set {ModeVariable}={SimulateMode} to see test ads)")}");
        After(InitializeSeconds, () => Initialized?.Invoke());
    }

    internal AdOverlay RequireOverlay() =>
        Overlay ?? throw new InvalidOperationException("the ad network was not initialised");

    /// <summary>Runs a call after a delay of unscaled time, from a later frame of the overlay.</summary>
    internal void After(float seconds, Action call) => _timers.Add((Now + seconds, call));

    internal static float Now => Time.UnscaledNow;

    internal float LoadSeconds() => ShortestLoadSeconds + (float)_random.NextDouble() * (LongestLoadSeconds - ShortestLoadSeconds);

    /// <summary>Whether a load finds an ad, and the error when it does not.</summary>
    internal bool Fills(out AdErrorCode error)
    {
        error = !Simulates ? AdErrorCode.NoFill : AdErrorCode.NetworkError;
        return Simulates && _random.NextDouble() >= FailureRate;
    }

    internal AdInfo NewAd(string adUnitId, AdFormat format)
    {
        double revenue = Math.Round(LowestRevenue + _random.NextDouble() * (HighestRevenue - LowestRevenue), 6);
        return new AdInfo(adUnitId, format, NetworkName, "sim-" + format.ToString().ToLowerInvariant(), null,
            "creative-" + ++_creatives, revenue);
    }

    /// <summary>Runs the timers that are due; ones they add wait for a later frame.</summary>
    internal void Update()
    {
        float now = Now;
        _due.Clear();
        for (int i = 0; i < _timers.Count; i++)
            if (_timers[i].At <= now) _due.Add(_timers[i]);
        if (_due.Count == 0) return;
        _timers.RemoveAll(t => t.At <= now);
        foreach (var (_, call) in _due)
        {
            try { call(); }
            catch (Exception e) { Log.Error($"Ad network event failed: {e}"); }
        }
    }
}
