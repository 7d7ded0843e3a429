using System.Diagnostics;
using Gearfall.Platform;

namespace Gearfall.App;

/// <summary>The process's resident memory every quarter of an hour of game time, for the run report: hours of play must
/// not grow it.</summary>
public sealed class MemoryCurve : Component
{
    public const float EverySeconds = 15 * 60;

    readonly List<Sample> _samples = new();

    public IReadOnlyList<Sample> Samples => _samples;

    /// <summary>The most the process has held resident since it started.</summary>
    public static double PeakResidentMb()
    {
        using var process = Process.GetCurrentProcess();
        return Megabytes(process.PeakWorkingSet64);
    }

    protected override void OnFrame()
    {
        float due = (_samples.Count + 1) * EverySeconds;
        if (Time.Now >= due) _samples.Add(new Sample((_samples.Count + 1) * (int)(EverySeconds / 60), Megabytes(Environment.WorkingSet)));
    }

    static double Megabytes(long bytes) => Math.Round(bytes / (1024.0 * 1024.0), 1);

    public sealed record Sample(int Minutes, double ResidentMb);
}
