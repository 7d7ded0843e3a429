using System.Collections.Concurrent;

namespace Gearfall.Platform;

/// <summary>Work posted from other threads, run on the main loop once per frame.</summary>
public sealed class MainLoopDispatcher
{
    readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Main-loop task failed: {e}"); }
        }
    }
}
