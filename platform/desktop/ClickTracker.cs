namespace Gearfall.Desktop;

/// <summary>Turns what the host learns of the primary button between two frames into the state for the next frame:
/// polls of the button's state, and where the X server reports them, its presses and releases one by one. A press and
/// release that fall between two frames count as a click, and so does one that falls inside a single poll, which the
/// state alone never shows.</summary>
sealed class ClickTracker
{
    bool _down;
    bool _pressedSinceFrame;
    int _clicks;             // whole clicks since the last frame (or owed to the frames after it)

    bool _eventHeld;         // a press reported on the window, not yet released
    bool _polledDuringPress; // a poll saw the button down during that press
    int _unseenClicks;       // reported clicks no poll saw, waiting for the next poll to be sure it will not

    /// <summary>A poll of the button's state.</summary>
    public void Observe(bool down)
    {
        if (down)
        {
            // The window may read a press a poll later than the server's report came: then the poll has it.
            _polledDuringPress = true;
            _unseenClicks = 0;
        }
        else
        {
            _clicks += _unseenClicks;
            _unseenClicks = 0;
        }
        if (down && !_down) _pressedSinceFrame = true;
        if (!down && _down && _pressedSinceFrame) _clicks++;
        _down = down;
    }

    /// <summary>A press on the window or a release, as the server reported it.</summary>
    public void ObserveEvent(bool down)
    {
        if (down)
        {
            _eventHeld = true;
            _polledDuringPress = _down;
            return;
        }
        if (_eventHeld && !_polledDuringPress) _unseenClicks++;
        _eventHeld = false;
    }

    /// <summary>The state for the frame about to run; starts a new gap. Clicks that came together go to one frame each;
    /// a frame that starts with the button held drops them (the hold is what the player is doing).</summary>
    public (bool Held, bool ClickedBetweenFrames) TakeFrame()
    {
        bool clicked = !_down && _clicks > 0;
        _clicks = clicked ? _clicks - 1 : 0;
        _pressedSinceFrame = false;
        return (_down, clicked);
    }
}
