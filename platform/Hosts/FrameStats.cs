using System.Diagnostics;

namespace Gearfall.Platform;

/// <summary>Wall-clock cost of each frame, for run reports.</summary>
public sealed class FrameStats
{
    readonly List<double> _milliseconds = new();
    readonly Stopwatch _watch = new();

    public int Count => _milliseconds.Count;

    public void Begin() => _watch.Restart();

    public void End() => _milliseconds.Add(_watch.Elapsed.TotalMilliseconds);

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

    /// <summary>The `count` longest frames, longest first, numbered from 1 like the runtime's frame count.</summary>
    public IReadOnlyList<(int Frame, double Milliseconds)> Longest(int count) =>
        _milliseconds.Select((ms, i) => (Frame: i + 1, Milliseconds: ms)).OrderByDescending(f => f.Milliseconds).Take(count).ToList();

    public double Percentile(double p)
    {
        if (_milliseconds.Count == 0) return 0;
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
