namespace Gearfall.App.Tests;

/// <summary>The app's own runs: a player sees no test ads, a developer who asks for them sees them counted everywhere.</summary>
public class AdRunTests
{
    static Dictionary<string, string?> Settings(AppProcess app, string? adsMode)
    {
        string remote = Path.Combine(app.Folder, "remote-config.json");
        // No interstitials on taps in the field: see below.
        File.WriteAllText(remote, """{"timeStartToShowInterstitial": "0", "timeBetweenShowInterstitial": "0", "timeStartToShowBanner": "0", "timeBetweenShowInterWhenTouch": "1000"}""");
        return new() { ["GEARFALL_ADS"] = adsMode, ["GEARFALL_REMOTE_CONFIG"] = remote, ["GEARFALL_ADS_FAIL_RATE"] = null };
    }

    static string[] Lines(AppProcess app, string file)
    {
        string path = Path.Combine(app.DataDir, file);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    [Fact]
    public void SimulatedAdsShowBetweenLevelsAndReachTheAnalyticsAndAttributionFiles()
    {
        using var app = new AppProcess();
        // Ad events are recorded at most one per 3 s. Cards and field taps show ads of their own, as the real-time
        // loading of the simulated ads allows: one just before the win would hide the next-level one. So the
        // player declines the cards, and taps show none.
        var (code, output) = app.Run(Settings(app, "simulate"), "--headless", "--autoplay", "--decline-cards", "--level", "2", "--seconds", "60", "--seed", "1", "--data-dir", app.DataDir);
        Assert.True(code == 0, output);

        var analytics = Lines(app, "analytics-events.jsonl");
        Assert.Contains(analytics, e => e.Contains("\"log_ads\"") && e.Contains("\"GamePlay_WinDialog_NextLevelBtn\"") && e.Contains("\"SHOW\""));
        Assert.Contains(analytics, e => e.Contains("\"ad_show_interstitial\""));
        Assert.Contains(analytics, e => e.Contains("\"ad_impression\"") && e.Contains("\"Interstitial\""));
        Assert.Contains(analytics, e => e.Contains("\"ad_impression\"") && e.Contains("\"Banner\""));
        var attribution = Lines(app, "attribution-events.jsonl");
        Assert.Contains(attribution, r => r.Contains("\"ad_revenue\"") && r.Contains("\"USD\""));
        Assert.Contains("MAX: Interstitial dismissed", output);
    }

    [Fact]
    public void ByDefaultThereIsNoFillAndNothingShows()
    {
        using var app = new AppProcess();
        var (code, output) = app.Run(Settings(app, null), "--headless", "--autoplay", "--level", "2", "--seconds", "30", "--seed", "1", "--data-dir", app.DataDir);
        Assert.True(code == 0, output);

        Assert.Contains("MAX: Interstital load failed with error code NoFill\nRetrying in 2s...", output.Replace("\r", ""));
        Assert.DoesNotContain(Lines(app, "analytics-events.jsonl"), e => e.Contains("\"log_ads\"") || e.Contains("\"ad_impression\""));
    }
}
