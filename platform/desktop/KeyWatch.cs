using Raylib_cs;

namespace Gearfall.Desktop;

/// <summary>The desktop's own keys, collected after every input poll: the library forgets a key press at the next
/// poll, and the loop polls many times between two frames.</summary>
sealed class KeyWatch
{
    bool _fullScreen, _escape, _altWasDown;

    public void Observe()
    {
        // A quick Alt+Enter can be let go within the poll that sees the Enter: an Alt held at the poll before, or
        // pressed earlier in this one, counts as held.
        bool altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool alt = altDown || _altWasDown;
        _altWasDown = altDown;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            alt |= key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            _fullScreen ^= key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter);
            _escape |= key == KeyboardKey.Escape;
        }
    }

    /// <summary>What was pressed since the last frame: full screen asked for (an even number of presses cancel out),
    /// and Escape. Starts a new gap.</summary>
    public (bool ToggleFullScreen, bool Escape) TakeFrame()
    {
        var pressed = (_fullScreen, _escape);
        _fullScreen = _escape = false;
        return pressed;
    }
}
