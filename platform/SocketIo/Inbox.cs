using System.Collections.Concurrent;
using System.Diagnostics;

namespace Gearfall.Platform.SocketIo;

/// <summary>
/// What the connection's thread hands to the main loop, in arrival order: state changes always, received messages up
/// to a bound in count and in characters. The main loop works through it for at most a time budget a frame, so a
/// server that sends faster than the game can take costs dropped messages (one counted line a burst), never frames.
/// </summary>
sealed class Inbox(Action<Action> post, SocketOptions options)
{
    static readonly TimeSpan QuietBeforeReport = TimeSpan.FromSeconds(1), LongestUnreported = TimeSpan.FromSeconds(60);

    readonly ConcurrentQueue<(bool IsMessage, int Cost, Action Work)> _queue = new();
    int _messages;
    long _chars;
    int _dropped;
    int _scheduled;

    // Main loop only: the burst of drops being counted.
    long _burstStart, _lastDropSeen;
    int _dropsSeen;

    /// <summary>Queues a received message of this many characters when there is room; `make` reads it (on this thread)
    /// and answers null when it is not to be delivered. False when it was dropped or refused.</summary>
    public bool TryAddMessage(int cost, Func<Action?> make)
    {
        if (Interlocked.Increment(ref _messages) > options.MaxPendingMessages)
        {
            Interlocked.Decrement(ref _messages);
            Interlocked.Increment(ref _dropped);
            return false;
        }
        if (Interlocked.Add(ref _chars, cost) > options.MaxPendingChars)
        {
            Unreserve(cost);
            Interlocked.Increment(ref _dropped);
            return false;
        }
        if (make() is not { } work)
        {
            Unreserve(cost);
            return false;
        }
        _queue.Enqueue((true, cost, work));
        Schedule();
        return true;
    }

    public void AddState(Action work)
    {
        _queue.Enqueue((false, 0, work));
        Schedule();
    }

    /// <summary>Writes the count of a burst of drops not yet reported (the connection is closing).</summary>
    public void ReportDrops()
    {
        int dropped = Interlocked.Exchange(ref _dropped, 0);
        if (dropped == 0) return;
        double seconds = _burstStart == 0 ? 0 : Stopwatch.GetElapsedTime(_burstStart).TotalSeconds;
        Log.Error($"Socket: dropped {dropped} messages from the server over {seconds:F1} s: more than {options.MaxPendingMessages} " +
                  $"messages or {options.MaxPendingChars >> 20} MiB were waiting for the main loop");
        _burstStart = 0;
        _dropsSeen = 0;
    }

    void Unreserve(int cost)
    {
        Interlocked.Add(ref _chars, -cost);
        Interlocked.Decrement(ref _messages);
    }

    void Schedule()
    {
        if (Interlocked.Exchange(ref _scheduled, 1) == 0) post(Pump);
    }

    void Pump()
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < options.DeliveryBudget && _queue.TryDequeue(out var item))
        {
            if (item.IsMessage) Unreserve(item.Cost);
            try { item.Work(); }
            catch (Exception e) { Log.Error($"Socket: a delivery failed: {e}"); }
        }
        WatchDrops();
        // A full fence, so the queue below is read after the flag is cleared: a message queued meanwhile is either seen
        // there or schedules a pump itself, never stranded until the next one comes.
        Interlocked.Exchange(ref _scheduled, 0);
        // Posted from inside a frame's drain, the next pump runs next frame. It keeps coming while a burst of drops
        // waits to be reported.
        if (!_queue.IsEmpty || Volatile.Read(ref _dropped) > 0) Schedule();
    }

    /// <summary>A burst ends when the queue has emptied and nothing was dropped for a second; one that goes on is
    /// reported each minute.</summary>
    void WatchDrops()
    {
        int dropped = Volatile.Read(ref _dropped);
        if (dropped == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (_burstStart == 0) _burstStart = now;
        if (dropped != _dropsSeen)
        {
            _dropsSeen = dropped;
            _lastDropSeen = now;
        }
        bool over = _queue.IsEmpty && Stopwatch.GetElapsedTime(_lastDropSeen) >= QuietBeforeReport;
        if (over || Stopwatch.GetElapsedTime(_burstStart) >= LongestUnreported) ReportDrops();
    }
}
