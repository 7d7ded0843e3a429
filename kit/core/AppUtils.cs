using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>The wall clock every pacing rule reads.</summary>
public static class AppUtils
{
    static readonly PerRuntime<TimeProvider> Clocks = new(static () => TimeProvider.System);

    /// <summary>The current runtime's clock (tests set their own).</summary>
    internal static TimeProvider Clock { get => Clocks.Required; set => Clocks.Value = value; }

    /// <summary>Whole milliseconds since 1970-01-01T00:00:00 UTC, the fraction dropped.</summary>
    public static long CurrentTimeMiliseconds() =>
        (Clock.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / TimeSpan.TicksPerMillisecond;

    public static long CurrentTimeSeconds() => CurrentTimeMiliseconds() / 1000;
}
