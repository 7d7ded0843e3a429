using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

public class ClickTrackerTests
{
    // Polls of the button between frames: 'd' down, 'u' up; '|' is a frame. The state checked is the last frame's.
    [Theory]
    [InlineData("", false, false)]
    [InlineData("d", true, false)]
    [InlineData("du", false, true)]
    [InlineData("duu", false, true)]
    [InlineData("du|", false, false)]
    [InlineData("d|u", false, false)]
    [InlineData("d|ud", true, false)]
    [InlineData("dud", true, false)]
    public void APressAndReleaseBetweenTwoFramesIsAClickOnce(string polls, bool held, bool clicked)
    {
        var tracker = new ClickTracker();
        var state = (Held: false, ClickedBetweenFrames: false);
        foreach (var gap in polls.Split('|'))
        {
            foreach (char poll in gap) tracker.Observe(poll == 'd');
            state = tracker.TakeFrame();
        }
        Assert.Equal((held, clicked), state);
    }
}

public class FrameTimingsTests
{
    [Theory]
    [InlineData(new double[0], 0, 0, 0, 0)]
    [InlineData(new[] { 5.0 }, 0, 5, 5, 5)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 0, 2.5, 4, 4)]
    [InlineData(new[] { 100.0, 90, 1, 2, 3 }, 2, 2, 3, 3)]
    public void SummaryLeavesOutTheFirstFrames(double[] frames, int skip, double median, double p95, double max)
    {
        var timings = new FrameTimings();
        foreach (var ms in frames) timings.Add(ms);
        var summary = timings.Summarize(skip);
        Assert.Equal((Math.Max(0, frames.Length - skip), median, p95, max), (summary.Frames, summary.MedianMs, summary.P95Ms, summary.MaxMs));
    }

    [Fact]
    public void NinetyFifthPercentileIsTheNearestRank()
    {
        var timings = new FrameTimings();
        for (int ms = 1; ms <= 40; ms++) timings.Add(ms);
        Assert.Equal(38, timings.Summarize().P95Ms);
    }
}
