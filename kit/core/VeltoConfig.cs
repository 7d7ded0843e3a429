using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>The kit's settings: built-in values, overridden by the "velto-service" resource and the deployment's environment.</summary>
public sealed class VeltoConfig
{
    public const string ResourceName = "velto-service";

    static readonly PerRuntime<VeltoConfig> Current = new(static () => new VeltoConfig());

    /// <summary>The current runtime's settings.</summary>
    public static VeltoConfig CONFIG { get => Current.Required; set => Current.Value = value; }

    // Server
    public int veltoAppId = 1;

    // Common
    public bool freeAds = false;

    // Admob
    public string admobAppId = "dev-app-id-0000000000000000~0000000000";
    public string admobBanner = "dev-app-id-0000000000000000/0000000001";
    public string admobInterstitial = "dev-app-id-0000000000000000/0000000002";
    public string admobRewarded = "dev-app-id-0000000000000000/0000000003";

    // MAX. The SDK key is a secret: it comes from the resource or the environment, never from here.
    public string maxSdkKey = "";
    public string maxBannerBottom = "3f9c1a7e5b2d4c60";
    public string maxBannerTop = "";
    public string maxInterstitial = "8e41d0b7c95a2f13";
    public string maxRewarded = "c27a9f4e016b8d35";
    public string maxAppOpen = "5d06e8b3a17c4f92";

    // Adjust. The app token is a secret, like the SDK key.
    public string adjustAppToken = "";
    public string adjustEventShowInterstitial = "x4sh1n";
    public string adjustEventShowRewarded = "r7sh2w";
    public string adjustEventCompleteRewarded = "k2cm9r";
    public string adjustEventTokenIAP = "p5iap3";

    /// <summary>Runs once before the first scene: the resource over the built-in values, then the environment's secrets.</summary>
    public static void RuntimeInit()
    {
        var config = VeltoServiceReader.Read(Resources.LoadText(ResourceName));
        DeploymentSecrets.Apply(config);
        CONFIG = config;
    }
}
