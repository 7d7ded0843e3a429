using System.Diagnostics;

namespace Gearfall.Platform;

/// <summary>
/// Where the time of each physics step goes, for benchmarks: attach one to PhysicsWorld.Probe. Without one the step
/// takes no timestamps and reads no allocation counter.
/// </summary>
public sealed class PhysicsProbe
{
    long _phaseStart, _bytesBeforeStep;

    /// <summary>Stopwatch ticks before the step (transforms in, queued changes, trigger overlaps), inside Aether's Step (with the contact
    /// callbacks), after it (transforms out) and delivering events, summed.</summary>
    public long SyncTicks, AetherStepTicks, WriteTicks, DeliverTicks;
    /// <summary>Bytes allocated inside Aether's Step, summed.</summary>
    public long AetherStepBytes;
    public int StepCount;

    internal void StepStarted() => _phaseStart = Stopwatch.GetTimestamp();

    internal void Synced()
    {
        SyncTicks += Lap();
        _bytesBeforeStep = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void Stepped()
    {
        AetherStepBytes += GC.GetAllocatedBytesForCurrentThread() - _bytesBeforeStep;
        AetherStepTicks += Lap();
        StepCount++;
    }

    internal void Written() => WriteTicks += Lap();

    internal void DeliveryStarted() => _phaseStart = Stopwatch.GetTimestamp();

    internal void Delivered() => DeliverTicks += Lap();

    long Lap()
    {
        long now = Stopwatch.GetTimestamp(), spent = now - _phaseStart;
        _phaseStart = now;
        return spent;
    }
}
