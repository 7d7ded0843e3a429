namespace Gearfall.Desktop;

/// <summary>Summary of frame durations in milliseconds.</summary>
public readonly record struct FrameSummary(int Frames, double MedianMs, double P95Ms, double MaxMs);

/// <summary>How long each frame took, from its start to the end of its buffer swap.</summary>
public sealed class FrameTimings
{
    readonly List<double> _ms = new();

    public IReadOnlyList<double> FrameMs => _ms;

    internal void Add(double ms) => _ms.Add(ms);

    /// <summary>Median, 95th percentile (nearest rank) and maximum, leaving out the first frames (window start, first uploads).</summary>
    public FrameSummary Summarize(int skipFirst = 0)
    {
        var sorted = _ms.Skip(Math.Max(0, skipFirst)).Order().ToArray();
        if (sorted.Length == 0) return new FrameSummary(0, 0, 0, 0);
        return new FrameSummary(sorted.Length, Median(sorted), NearestRank(sorted, 0.95), sorted[^1]);
    }

    static double Median(double[] sorted)
    {
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    static double NearestRank(double[] sorted, double p) => sorted[Math.Max(0, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
