using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>Remotely tunable game settings; the field names are the remote keys. Replaced whole, never edited.</summary>
public sealed class RemoteConfig
{
    static readonly PerRuntime<RemoteConfig> Current = new(static () => new RemoteConfig());

    /// <summary>The current runtime's settings.</summary>
    public static RemoteConfig CONFIG { get => Current.Required; set => Current.Value = value; }

    public int appVersion = 0;
    public bool enableCheatInter = false;
    public float timeStartToShowInterstitial = 120;
    public float timeBetweenShowInterstitial = 60;
    public float timeStartToShowBanner = 60;
    public float timeStartToShowAppOpen = 60;
    public int levelShowRewardedUpgrade = 2;
    public float delayTimeBetweenTwoRewardedPowerUp = 0;
    public float timeBetweenShowInterWhenTouch = 30;
    public int levelStartShowInterInGame = 2;
}
