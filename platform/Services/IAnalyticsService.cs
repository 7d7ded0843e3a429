namespace Gearfall.Platform.Services;

/// <summary>The analytics service with remote configuration, as the kit uses it.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and fixes where it can) what the service needs; completes on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>The default remote-configuration instance; null when the service has none.</summary>
    IRemoteConfig? RemoteConfig { get; }
}

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>Names of the service's predefined events.</summary>
public static class AnalyticsEvents
{
    public const string Login = "login";
}

public enum AnalyticsParameterKind { Integer, Floating, Text }

/// <summary>A named event parameter holding a 64-bit integer, a 64-bit float or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsParameterKind Kind, long Integer, double Floating, string? Text)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsParameterKind.Integer, value, 0, null);
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterKind.Floating, 0, value, null);
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsParameterKind.Text, 0, 0, value);
}
