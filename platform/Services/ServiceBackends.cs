using Gearfall.Platform.Services.Ads;

namespace Gearfall.Platform.Services;

/// <summary>The current runtime's outside services. Unless something else is set, the local back ends in its data folder.</summary>
public static class ServiceBackends
{
    static readonly PerRuntime<Set> Current = new(static () => new Set());

    static Set S => Current.Required;

    public static IAnalyticsService Analytics
    {
        get => S.Analytics ??= LocalAnalyticsService.InDataFolder();
        set => S.Analytics = value;
    }

    public static IAttributionService Attribution
    {
        get => S.Attribution ??= LocalAttributionService.InDataFolder();
        set => S.Attribution = value;
    }

    /// <summary>The desktop ad network, with or without fill as GEARFALL_ADS says.</summary>
    public static IAdMediationSdk AdMediation
    {
        get => S.AdMediation ??= DesktopAdNetwork.FromSettings();
        set => S.AdMediation = value;
    }

    sealed class Set
    {
        public IAnalyticsService? Analytics;
        public IAttributionService? Attribution;
        public IAdMediationSdk? AdMediation;
    }
}
