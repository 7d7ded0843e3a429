/*
 * Sends ad and purchase events to the platform's attribution service under the tokens held in
 * VeltoConfig. Init starts the service that the other methods send to. The three ad events share
 * Track, while LogIAPRevenue builds its own event because it attaches an amount. Tokens are read
 * from the configuration at each call, so no copy is kept here.
 */
using Gearfall.Platform;
using Gearfall.Platform.Services;

namespace Gearfall.Kit;

/// <summary>Starts the attribution service and sends its fixed ad and purchase events.</summary>
public sealed class AdjustManager : Component
{
    public const string NOT_CONFIGURED = "You mush config Adjust in VeltoConfig class";

    /// <summary>Fails with NOT_CONFIGURED when the app token or an ad event token is missing.</summary>
    public static void Init()
    {
        Log.Info("InitAdjust");
        var config = VeltoConfig.CONFIG;
        // The check comes before Start, so one empty token, even with the other three set, throws
        // and leaves the service unstarted.
        if (EncryptUtils.IsNullOrEmpty(config.adjustAppToken)
            || EncryptUtils.IsNullOrEmpty(config.adjustEventShowInterstitial)
            || EncryptUtils.IsNullOrEmpty(config.adjustEventShowRewarded)
            || EncryptUtils.IsNullOrEmpty(config.adjustEventCompleteRewarded))
            throw new InvalidOperationException(NOT_CONFIGURED);
        ServiceBackends.Attribution.Start(new AttributionConfig(
            config.adjustAppToken, AttributionEnvironment.Production, AttributionLogLevel.Suppress));
    }

    public static void ShowInterstitial() => Track(VeltoConfig.CONFIG.adjustEventShowInterstitial);

    public static void ShowRewarded() => Track(VeltoConfig.CONFIG.adjustEventShowRewarded);

    public static void CompleteRewarded() => Track(VeltoConfig.CONFIG.adjustEventCompleteRewarded);

    public static void LogIAPRevenue(double localizedPrice, string isoCurrencyCode)
    {
        var record = new AttributionEvent(VeltoConfig.CONFIG.adjustEventTokenIAP);
        // The price stays in the buyer's currency and is sent with its code, without conversion.
        record.SetRevenue(localizedPrice, isoCurrencyCode);
        ServiceBackends.Attribution.TrackEvent(record);
    }

    static void Track(string token) => ServiceBackends.Attribution.TrackEvent(new AttributionEvent(token));
}
