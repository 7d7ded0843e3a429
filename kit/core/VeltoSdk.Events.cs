/*
 * Turns level and ad moments into events for the logger fan-out, and three of the ad moments also
 * into dedicated analytics and attribution events. LogPlay and LogAds first pass Accept, which
 * compares the game time with a timestamp held in the runtime's shared state. Each of the two has
 * its own timestamp, so a level event does not hold back an ad event. Purchases go straight to
 * AdjustManager without a throttle.
 */
using Gearfall.Platform;

namespace Gearfall.Kit;

public sealed partial class VeltoSdk
{
    const float ThrottleSeconds = 3;

    /// <summary>Unscaled game time of the last accepted LogAds and LogPlay.</summary>
    public static float lastTimeLogAds { get => S.LastTimeLogAds; set => S.LastTimeLogAds = value; }
    public static float lastTimeLogPlay { get => S.LastTimeLogPlay; set => S.LastTimeLogPlay = value; }

    /// <summary>"log_play" with the caller's pairs and "state"; dropped within 3 s of the last one.</summary>
    public static void LogPlay(GameLoggerLevelPlayState state, IReadOnlyList<object?>? keyValues)
    {
        // The start-up check comes first, so a call made before start-up does not use up the
        // throttle window.
        if (!isInitialized || !Accept(ref S.LastTimeLogPlay)) return;
        // Copied into a new list, so the caller's list is not changed by the added pair.
        var list = new List<object?>(keyValues ?? Array.Empty<object?>()) { "state", Text(state) };
        VeltoLogger.Instance?.Log("log_play", list);
    }

    /// <summary>"log_ads", then the dedicated analytics and attribution events of the three ad moments; dropped within 3 s of the last one.</summary>
    public static void LogAds(GameLoggerAdsType adsType, GameLoggerAdsState state, string placement, IReadOnlyList<object?>? keyValues)
    {
        // One timestamp serves all ad types and states: a SHOW accepted at 10 s makes a COMPLETE
        // at 12 s drop out, dedicated events included.
        if (!isInitialized || !Accept(ref S.LastTimeLogAds)) return;
        var list = new List<object?>(keyValues ?? Array.Empty<object?>())
        {
            "type", Text(adsType), "state", Text(state), "placement", placement,
        };
        VeltoLogger.Instance?.Log("log_ads", list);
        // Combinations not listed here, such as OPEN_ADS or FAIL, send only "log_ads".
        switch (adsType, state)
        {
            case (GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW):
                FirebaseManager.Log("ad_show_interstitial");
                AdjustManager.ShowInterstitial();
                break;
            case (GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW):
                FirebaseManager.Log("ad_show_rewarded");
                AdjustManager.ShowRewarded();
                break;
            case (GameLoggerAdsType.REWARDED, GameLoggerAdsState.COMPLETE):
                FirebaseManager.Log("ad_complete_rewarded");
                AdjustManager.CompleteRewarded();
                break;
        }
    }

    public void LogIAP(double localizedPrice, string isoCurrencyCode)
    {
        if (isInitialized) AdjustManager.LogIAPRevenue(localizedPrice, isoCurrencyCode);
    }

    /// <summary>
    /// Takes the field by reference to move it on acceptance only: after 10 s, a call at 12 s is
    /// refused and leaves 10 in place, so one at 13 s passes. The field starts at 0, so calls
    /// before 3 s are refused as well.
    /// </summary>
    static bool Accept(ref float lastTime)
    {
        float now = Time.UnscaledNow;
        if (now - lastTime < ThrottleSeconds) return false;
        lastTime = now;
        return true;
    }

    static string Text(Enum value)
    {
        // Only the first letter is raised and the rest is kept, so SHOW stays "SHOW".
        string name = value.ToString();
        return char.ToUpperInvariant(name[0]) + name[1..];
    }
}
