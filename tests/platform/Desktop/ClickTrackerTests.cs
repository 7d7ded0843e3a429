using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

public class ClickTrackerTests
{
    // Between frames: 'd'/'u' a poll that finds the button down/up, 'D'/'U' a press/release the server reported;
    // '|' is a frame. The state checked is the last frame's.
    [Theory]
    [InlineData("", false, false)]
    [InlineData("d", true, false)]
    [InlineData("du", false, true)]
    [InlineData("duu", false, true)]
    [InlineData("du|", false, false)]
    [InlineData("d|u", false, false)]
    [InlineData("d|ud", true, false)]
    [InlineData("dud", true, false)]
    // Press and release inside one poll: only the reports show it, once the next poll has not found the button down.
    [InlineData("DU", false, false)]
    [InlineData("DUu", false, true)]
    [InlineData("DU|u", false, true)]
    [InlineData("DUu|", false, false)]
    // A press the polls saw as well is one click, whichever came first.
    [InlineData("DdUu|", false, false)]
    [InlineData("dDuU|", false, false)]
    [InlineData("DUd", true, false)]
    [InlineData("DUd|u", false, false)]
    // Two clicks inside one frame gap go to two frames.
    [InlineData("DUuDUu", false, true)]
    [InlineData("DUuDUu|", false, true)]
    [InlineData("DUuDUu||", false, false)]
    // A release whose press was elsewhere is no click.
    [InlineData("Uu", false, false)]
    public void EachClickBetweenTwoFramesIsSeenOnce(string input, bool held, bool clicked)
    {
        var tracker = new ClickTracker();
        var state = (Held: false, ClickedBetweenFrames: false);
        foreach (var gap in input.Split('|'))
        {
            foreach (char c in gap)
            {
                if (char.IsUpper(c)) tracker.ObserveEvent(c == 'D');
                else tracker.Observe(c == 'd');
            }
            state = tracker.TakeFrame();
        }
        Assert.Equal((held, clicked), state);
    }
}
