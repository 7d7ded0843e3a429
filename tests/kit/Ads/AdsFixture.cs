using System.Numerics;
using System.Text.Json;
using Gearfall.Kit.Tests.Core;
using Gearfall.Platform;
using Gearfall.Platform.Services;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Kit.Tests.Ads;

/// <summary>The kit started over a simulating desktop ad network, with the wall clock standing where the test puts it
/// (far past the install time unless a test moves it) and the log lines stamped with the unscaled time they came at.</summary>
public abstract class AdsFixture : KitFixture
{
    /// <summary>A present-day time that is a whole step of a 32-bit float of seconds (128 s).</summary>
    protected const long StepAlignedSeconds = 1_800_000_000L / 128 * 128;

    readonly IDisposable _timedListener;

    protected AdsFixture(bool simulate = true, double failureRate = 0)
    {
        Network = new DesktopAdNetwork(simulate, failureRate, new Random(3));
        ServiceBackends.AdMediation = Network;
        Clock = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(StepAlignedSeconds));
        AppUtils.Clock = Clock;
        _timedListener = Log.Listen((_, line) => { lock (Timed) Timed.Add((Time.UnscaledNow, line)); });
        StartKit();
        // Long installed: only the gap rule paces.
        VeltoSdk.timeInstall = StepAlignedSeconds - 100_000f;
    }

    protected DesktopAdNetwork Network { get; }
    protected FixedClock Clock { get; }
    protected AdOverlay Overlay => Network.Overlay!;
    protected List<(float At, string Text)> Timed { get; } = new();

    protected void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Frames until the condition holds; fails after the given unscaled seconds.</summary>
    protected void SecondsUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60f && !condition(); i++) Frames(1);
        Assert.True(condition(), $"the condition did not hold within {maxSeconds} s");
    }

    protected void UntilAdsReady() => SecondsUntil(() => VeltoAdsSdk.IsInterstitialReady() && VeltoAdsSdk.IsRewardedReady(), 5f);

    /// <summary>A press and release at a screen pixel, as the window would report it.</summary>
    protected void Press(Vector2 screen)
    {
        Runtime.Input.Pointer = screen;
        Runtime.Input.Held = true;
        Frames(1);
        Runtime.Input.Held = false;
        Frames(1);
    }

    protected List<string> LogAds() => AnalyticsEvents("log_ads").Select(Summary).ToList();

    /// <summary>The parameters of an analytics event as "name=value" texts.</summary>
    protected static string Summary(JsonElement analyticsEvent) => string.Join(", ",
        analyticsEvent.GetProperty("parameters").EnumerateArray().Select(p => $"{p.GetProperty("name").GetString()}={p.GetProperty("value")}"));

    public override void Dispose()
    {
        _timedListener.Dispose();
        base.Dispose();
    }
}
