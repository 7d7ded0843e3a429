using System.Globalization;

namespace Gearfall.Platform.Services;

/// <summary>Remote configuration: settings, in-app defaults, fetch-and-activate, and reads of the active values.</summary>
public interface IRemoteConfig
{
    Task SetSettingsAsync(RemoteConfigSettings settings);

    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the values and makes them active; true when new values were activated.</summary>
    Task<bool> FetchAndActivateAsync();

    /// <summary>The keys of the active configuration (in-app defaults included).</summary>
    IReadOnlyCollection<string>? Keys { get; }

    /// <summary>The active value of a key (the empty text when there is none).</summary>
    RemoteValue GetValue(string key);
}

public sealed record RemoteConfigSettings(TimeSpan FetchTimeout, TimeSpan MinimumFetchInterval);

/// <summary>A remote value as text; the typed reads throw FormatException when the text is not of that type.</summary>
public readonly struct RemoteValue(string? text)
{
    public string StringValue => text ?? "";

    public long LongValue => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)
        ? v : throw NotA("whole number");

    public double DoubleValue => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
        ? v : throw NotA("decimal number");

    public bool BooleanValue => bool.TryParse(StringValue, out bool v) ? v : throw NotA("boolean");

    FormatException NotA(string kind) => new($"remote value \"{StringValue}\" is not a {kind}");
}
