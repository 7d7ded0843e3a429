using System.Text.Json;
using Gearfall.Kit;
using Gearfall.Kit.Tests;
using Gearfall.Platform;
using Gearfall.Platform.Services;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Game.Tests.Scene;

/// <summary>
/// The kit as the splash starts it, over the local back ends in a temporary folder, the desktop ad network simulating
/// ads, and remote settings given by the test. Records every ad request the game makes. Made in the runtime it serves,
/// before its first frame.
/// </summary>
public sealed class SimulatedAdsKit : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("gearfall-ads-").FullName;

    public SimulatedAdsKit(IReadOnlyDictionary<string, string> remoteSettings)
    {
        DataFolder.Path = Path.Combine(_folder, "data");
        string remoteFile = Path.Combine(_folder, "remote-config.json");
        File.WriteAllText(remoteFile, JsonSerializer.Serialize(remoteSettings));
        ServiceBackends.Analytics = new LocalAnalyticsService(new JsonLinesFile(AnalyticsFile), new LocalRemoteConfig(remoteFile));
        ServiceBackends.Attribution = new LocalAttributionService(new JsonLinesFile(DataFolder.File(LocalAttributionService.FileName)));
        // Not through GEARFALL_ADS: the environment is the process's, and other tests run beside this one.
        ServiceBackends.AdMediation = new DesktopAdNetwork(simulate: true);

        KitStatics.Reset();
        VeltoAdsSdk.Requested += request => Requests.Add(Describe(request.Placement, request.Parameters));
    }

    string AnalyticsFile => DataFolder.File(LocalAnalyticsService.FileName);

    /// <summary>Every request the game made, as "placement level=N".</summary>
    public List<string> Requests { get; } = new();

    public static AdOverlay Overlay => ((DesktopAdNetwork)ServiceBackends.AdMediation).Overlay!;

    public static bool AdShowing => Overlay.ShowingFormat != null;

    /// <summary>Every "log_ads" event in the analytics file, as "TYPE STATE placement level=N".</summary>
    public List<string> LogAds()
    {
        if (!File.Exists(AnalyticsFile)) return new();
        var events = new List<string>();
        foreach (var line in File.ReadAllLines(AnalyticsFile))
        {
            var record = JsonDocument.Parse(line).RootElement;
            if (record.GetProperty("event").GetString() != "log_ads") continue;
            var values = record.GetProperty("parameters").EnumerateArray()
                .ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("value").ToString());
            events.Add($"{values["type"]} {values["state"]} {values["placement"]} level={values["level"]}");
        }
        return events;
    }

    static string Describe(string placement, IReadOnlyList<object?>? parameters) =>
        parameters is ["level", int level] ? $"{placement} level={level}" : $"{placement} {JsonSerializer.Serialize(parameters)}";

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"Left behind {_folder}: {e.Message}"); }
    }
}
