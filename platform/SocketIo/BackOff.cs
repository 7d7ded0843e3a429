namespace Gearfall.Platform.SocketIo;

/// <summary>Reconnection waits: doubling from a first delay up to a cap, each spread by ±25 % so clients do not retry in step.</summary>
public sealed class BackOff(TimeSpan first, TimeSpan max)
{
    int _failures;

    public TimeSpan Next()
    {
        double ms = Math.Min(max.TotalMilliseconds, first.TotalMilliseconds * Math.Pow(2, Math.Min(_failures, 20)));
        _failures++;
        return TimeSpan.FromMilliseconds(ms * (0.75 + Random.Shared.NextDouble() * 0.5));
    }

    public void Reset() => _failures = 0;
}
