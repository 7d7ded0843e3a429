using System.Diagnostics;

namespace Gearfall.Platform;

/// <summary>Wall-clock cost of each frame, and which frames the garbage collector stopped, for run reports.</summary>
public sealed class FrameStats
{
    readonly List<double> _milliseconds = new();
    readonly List<int> _collected = new();   // frames, numbered from 1, in which a collection ran
    readonly Stopwatch _watch = new();
    int _collectionsBefore;

    public int Count => _milliseconds.Count;

    public void Begin()
    {
        _collectionsBefore = GC.CollectionCount(0);
        _watch.Restart();
    }

    public void End()
    {
        _milliseconds.Add(_watch.Elapsed.TotalMilliseconds);
        if (GC.CollectionCount(0) != _collectionsBefore) _collected.Add(_milliseconds.Count);
    }

    /// <summary>Frames in which the garbage collector ran (any generation); `counted` as for <see cref="CountOver"/>.</summary>
    public int CountCollected(Func<int, bool>? counted = null) => counted == null ? _collected.Count : _collected.Count(counted);

    public double Median => Percentile(0.5);
    public double P95 => Percentile(0.95);
    public double Max => _milliseconds.Count == 0 ? 0 : _milliseconds.Max();
    public double Mean => _milliseconds.Count == 0 ? 0 : _milliseconds.Average();

    /// <summary>Frames that took longer than the given time: at 60 frames a second, over 16.7 ms is a frame missed.
    /// `counted`, given a frame's number, leaves some frames out.</summary>
    public int CountOver(double milliseconds, Func<int, bool>? counted = null)
    {
        int count = 0;
        for (int i = 0; i < _milliseconds.Count; i++)
            if (_milliseconds[i] > milliseconds && (counted == null || counted(i + 1))) count++;
        return count;
    }

    /// <summary>The `count` longest frames (`counted` as for <see cref="CountOver"/>), longest first, numbered from 1 like
    /// the runtime's frame count.</summary>
    public IReadOnlyList<(int Frame, double Milliseconds)> Longest(int count, Func<int, bool>? counted = null) =>
        _milliseconds.Select((ms, i) => (Frame: i + 1, Milliseconds: ms)).Where(f => counted == null || counted(f.Frame))
            .OrderByDescending(f => f.Milliseconds).Take(count).ToList();

    /// <summary>The frame time that the share `p` of the frames (`counted` as for <see cref="CountOver"/>) stays within.</summary>
    public double Percentile(double p, Func<int, bool>? counted = null)
    {
        var sorted = counted == null ? _milliseconds.ToArray() : _milliseconds.Where((_, i) => counted(i + 1)).ToArray();
        if (sorted.Length == 0) return 0;
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
