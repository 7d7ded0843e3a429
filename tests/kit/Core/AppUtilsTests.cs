/*
 * Checks that the millisecond and second readings of AppUtils come from its replaceable Clock and
 * drop fractions, using a fixed clock in place of real time.
 */
namespace Gearfall.Kit.Tests.Core;

/// <summary>A wall clock that stands where the test puts it.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

public sealed class AppUtilsTests : KitFixture
{
    [Theory]
    [InlineData(1999, 1999, 1)]
    [InlineData(1999.9, 1999, 1)]
    [InlineData(2000, 2000, 2)]
    [InlineData(1_700_000_000_123.5, 1_700_000_000_123, 1_700_000_000)]
    public void TimeIsWholeUnitsSinceTheEpochWithTheFractionDropped(double milliseconds, long expectedMs, long expectedSeconds)
    {
        // Going through ticks keeps the fraction: 1999.9 ms becomes 19,999,000 ticks, which must
        // read as 1999 ms and 1 s, not 2000 and 2.
        AppUtils.Clock = new FixedClock(DateTimeOffset.UnixEpoch.AddTicks((long)(milliseconds * TimeSpan.TicksPerMillisecond)));
        Assert.Equal(expectedMs, AppUtils.CurrentTimeMiliseconds());
        Assert.Equal(expectedSeconds, AppUtils.CurrentTimeSeconds());
    }
}
