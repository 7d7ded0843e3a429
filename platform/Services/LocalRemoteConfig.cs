using System.Globalization;
using System.Text.Json;

namespace Gearfall.Platform.Services;

/// <summary>
/// Remote configuration served from a JSON file of key/value texts: fetched off the caller's thread within the
/// fetch time-out, not read again within the minimum fetch interval, and activated as a whole.
/// </summary>
public sealed class LocalRemoteConfig(string source, TimeProvider? clock = null) : IRemoteConfig
{
    /// <summary>Environment variable naming the file to serve; by default content/remote-config.json.</summary>
    public const string SourceVariable = "GEARFALL_REMOTE_CONFIG";
    public const string DefaultFileName = "remote-config.json";

    static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    readonly TimeProvider _clock = clock ?? TimeProvider.System;
    readonly object _gate = new();
    volatile RemoteConfigSettings _settings = new(TimeSpan.FromSeconds(30), TimeSpan.FromHours(12));
    volatile IReadOnlyDictionary<string, string> _active = Empty;
    volatile IReadOnlyDictionary<string, string> _defaults = Empty;
    IReadOnlyDictionary<string, string>? _fetched;
    DateTimeOffset _fetchedAt;

    public static LocalRemoteConfig FromSetting() => new(SourcePath());

    public static string SourcePath()
    {
        string? configured = Environment.GetEnvironmentVariable(SourceVariable);
        return string.IsNullOrEmpty(configured) ? Path.Combine(Resources.ContentRoot, DefaultFileName) : configured;
    }

    public string Source { get; } = source;

    public Task SetSettingsAsync(RemoteConfigSettings settings) => Task.Run(() => { _settings = settings; });

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.Run(() =>
    {
        _defaults = defaults.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "");
    });

    public async Task<bool> FetchAndActivateAsync()
    {
        var settings = _settings;
        var values = Recent(settings.MinimumFetchInterval);
        if (values == null)
        {
            try
            {
                values = await Task.Run(() => Read(Source)).WaitAsync(settings.FetchTimeout).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                Log.Error($"Remote configuration not fetched: {Source} gave no answer within {settings.FetchTimeout.TotalMilliseconds} ms");
                return false;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                Log.Info($"Remote configuration not fetched: {Source} does not exist");
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                Log.Error($"Remote configuration not fetched from {Source}: {e.Message}");
                return false;
            }
            lock (_gate)
            {
                _fetched = values;
                _fetchedAt = _clock.GetUtcNow();
            }
        }
        _active = values;
        return true;
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            var keys = new HashSet<string>(_defaults.Keys, StringComparer.Ordinal);
            keys.UnionWith(_active.Keys);
            return keys;
        }
    }

    public RemoteValue GetValue(string key) =>
        new(_active.TryGetValue(key, out var text) || _defaults.TryGetValue(key, out text) ? text : null);

    IReadOnlyDictionary<string, string>? Recent(TimeSpan minimumInterval)
    {
        lock (_gate)
            return _fetched != null && _clock.GetUtcNow() - _fetchedAt < minimumInterval ? _fetched : null;
    }

    /// <summary>Largest file read: the settings are a few dozen short texts.</summary>
    public const long MaxBytes = 256 * 1024;
    /// <summary>Most keys read from one file.</summary>
    public const int MaxKeys = 1000;

    /// <summary>The file's top-level keys with their values as text (texts as they are, other values as JSON). A
    /// byte-order mark is allowed; text that is not UTF-8, too large a file or too many keys are refused, saying so.</summary>
    static IReadOnlyDictionary<string, string> Read(string path)
    {
        byte[] bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
        BoundedFile.DecodeUtf8(bytes);
        using var document = JsonDocument.Parse(bytes.AsMemory(bytes.Length - BoundedFile.WithoutByteOrderMark(bytes).Length));
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file is not a JSON object of key/value texts");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (values.Count == MaxKeys) throw new FormatException($"the file has more than {MaxKeys} keys");
            values[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString()!,
                JsonValueKind.Null => "",
                _ => property.Value.GetRawText(),
            };
        }
        return values;
    }
}
