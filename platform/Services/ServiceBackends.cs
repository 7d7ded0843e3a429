using Gearfall.Platform.Services.Ads;

namespace Gearfall.Platform.Services;

/// <summary>The outside services in use. Unless something else is set, the local back ends in the data folder.</summary>
public static class ServiceBackends
{
    static IAnalyticsService? _analytics;
    static IAttributionService? _attribution;
    static IAdMediationSdk? _adMediation;

    public static IAnalyticsService Analytics
    {
        get => _analytics ??= LocalAnalyticsService.InDataFolder();
        set => _analytics = value;
    }

    public static IAttributionService Attribution
    {
        get => _attribution ??= LocalAttributionService.InDataFolder();
        set => _attribution = value;
    }

    /// <summary>The desktop ad network, with or without fill as GEARFALL_ADS says.</summary>
    public static IAdMediationSdk AdMediation
    {
        get => _adMediation ??= DesktopAdNetwork.FromSettings();
        set => _adMediation = value;
    }
}
