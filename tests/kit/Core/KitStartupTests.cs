/*
 * Runs VeltoSdk.RuntimeInit at a fixed launch time and checks its two jobs. It first settles the
 * install reference time from the preferences or the clock. It then starts the logger, attribution
 * and Firebase services in that order, provided the splash has set its flag. A missing attribution
 * setting stops the sequence before Firebase and leaves the SDK uninitialized.
 */
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Core;

public sealed class KitStartupTests : KitFixture
{
    /// <summary>
    /// The reference is held as a float, and floats of this size are 128 apart. 1,750,000,000 is
    /// 128 × 13,671,875, so it survives the cast exactly; another launch time might be rounded.
    /// </summary>
    const long Launch = 1_750_000_000;

    public KitStartupTests() => AppUtils.Clock = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(Launch));

    [Fact]
    public void WithNothingStoredTheReferenceIsTheLaunchAndNothingIsWritten()
    {
        VeltoSdk.RuntimeInit();
        Assert.Equal((float)Launch, VeltoSdk.timeInstall);
        // An absent key is left absent, unlike a stored zero, which the next test expects to be
        // overwritten.
        Assert.False(Preferences.HasKey(VeltoSdk.PREF_TIME_INSTALL));
    }

    [Fact]
    public void AStoredZeroIsReplacedByTheLaunchAndWrittenBack()
    {
        Preferences.SetFloat(VeltoSdk.PREF_TIME_INSTALL, 0);
        VeltoSdk.RuntimeInit();
        Assert.Equal((float)Launch, VeltoSdk.timeInstall);
        Assert.Equal((float)Launch, Preferences.GetFloat(VeltoSdk.PREF_TIME_INSTALL));
    }

    [Fact]
    public void AStoredReferenceIsKept()
    {
        Preferences.SetFloat(VeltoSdk.PREF_TIME_INSTALL, 1_600_000_000f);
        VeltoSdk.RuntimeInit();
        Assert.Equal(1_600_000_000f, VeltoSdk.timeInstall);
        Assert.Equal(1_600_000_000f, Preferences.GetFloat(VeltoSdk.PREF_TIME_INSTALL));
    }

    [Fact]
    public void WithoutASplashTheReferenceIsSetButNoServiceStarts()
    {
        VeltoSdk.RuntimeInit();
        Assert.Equal((float)Launch, VeltoSdk.timeInstall);
        Assert.False(VeltoSdk.isInitialized);
        Assert.False(Logged("InitAdjust"));
    }

    [Fact]
    public void TheServicesStartInOrder()
    {
        // Stands in for the splash scene; without this flag RuntimeInit sets the reference time
        // and starts no service.
        SplashScene.isInitialized = true;
        VeltoSdk.RuntimeInit();

        Assert.True(VeltoSdk.isInitialized);
        string[] order = { "Init ServerLogger", "InitAdjust", "InitFirebase" };
        var texts = Lines.Select(l => l.Text).ToList();
        // The filter keeps both order and repeats, so this also fails if a service is started
        // twice.
        Assert.Equal(order, texts.Where(order.Contains));
        // A missing message would give index -1 and fail too, because the line above has already
        // proved that InitFirebase was logged.
        Assert.True(texts.IndexOf("VeltoSdk initialized") > texts.IndexOf("InitFirebase"));
        Assert.Equal("start", Assert.Single(Records(AttributionFile)).GetProperty("record").GetString());
    }

    [Theory]
    [InlineData("adjustAppToken")]
    [InlineData("adjustEventShowInterstitial")]
    [InlineData("adjustEventShowRewarded")]
    [InlineData("adjustEventCompleteRewarded")]
    public void AnUnconfiguredAttributionServiceEndsTheStartUpWithItsMessage(string field)
    {
        // The field name comes from the test data, hence reflection. Blanking one of the four
        // fields is enough to stop the start-up.
        typeof(VeltoConfig).GetField(field)!.SetValue(VeltoConfig.CONFIG, "");
        SplashScene.isInitialized = true;

        VeltoSdk.RuntimeInit();

        Assert.False(VeltoSdk.isInitialized);
        Assert.Contains(AdjustManager.NOT_CONFIGURED, Assert.Single(Errors));
        Assert.False(Logged("InitFirebase"));
        Assert.Empty(Records(AttributionFile));
    }

    [Fact]
    public void ThePurchaseTokenIsNotCheckedAtStartUp()
    {
        // Unlike the four attribution fields above, an empty purchase token must not hold back the
        // start-up.
        VeltoConfig.CONFIG.adjustEventTokenIAP = "";
        SplashScene.isInitialized = true;
        VeltoSdk.RuntimeInit();
        Assert.True(VeltoSdk.isInitialized);
    }
}
