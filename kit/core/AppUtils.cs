namespace Gearfall.Kit;

/// <summary>The wall clock every pacing rule reads.</summary>
public static class AppUtils
{
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whole milliseconds since 1970-01-01T00:00:00 UTC, the fraction dropped.</summary>
    public static long CurrentTimeMiliseconds() =>
        (Clock.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / TimeSpan.TicksPerMillisecond;

    public static long CurrentTimeSeconds() => CurrentTimeMiliseconds() / 1000;
}
