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
