using Gearfall.Platform;

namespace Gearfall.App.Tests;

public sealed class MemoryCurveTests
{
    [Fact]
    public void ResidentMemoryIsTakenEveryQuarterHourOfGameTime()
    {
        var runtime = new Runtime();
        var curve = new SceneObject("Run Helpers").AddComponent<MemoryCurve>();
        // Four times as fast: game time, not frames, sets the quarter hours (31 minutes of frames, 124 of game).
        runtime.Time.TimeScale = 4f;
        for (int frame = 0; frame < 60 * 60 * 31; frame++) runtime.Tick(HeadlessHost.FrameSeconds);

        Assert.Equal(new[] { 15, 30, 45, 60, 75, 90, 105, 120 }, curve.Samples.Select(s => s.Minutes));
        double peak = MemoryCurve.PeakResidentMb();
        Assert.All(curve.Samples, s => Assert.InRange(s.ResidentMb, 1, peak));
    }
}
