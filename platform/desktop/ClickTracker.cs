namespace Gearfall.Desktop;

/// <summary>Follows the primary button across the input polls of one frame gap, so a press and release that both land
/// between two frames still count as a click.</summary>
sealed class ClickTracker
{
    bool _down;
    bool _pressedSinceFrame;
    bool _clicked;

    public void Observe(bool down)
    {
        if (down && !_down) _pressedSinceFrame = true;
        if (!down && _down && _pressedSinceFrame) _clicked = true;
        _down = down;
    }

    /// <summary>The state for the frame about to run; starts a new gap.</summary>
    public (bool Held, bool ClickedBetweenFrames) TakeFrame()
    {
        var state = (_down, _clicked && !_down);
        _pressedSinceFrame = false;
        _clicked = false;
        return state;
    }
}
