using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>A press held across one frame and released on the next, so the game sees the button go down and come up.</summary>
sealed class OneFramePress
{
    bool _pressing;

    /// <summary>Lets go of last frame's press; true when there was one (the frame is then spent on the release).</summary>
    public bool Release(InputState input)
    {
        if (!_pressing) return false;
        input.Held = false;
        _pressing = false;
        return true;
    }

    public void Press(InputState input, Vector2 screen)
    {
        input.Pointer = screen;
        input.Held = true;
        _pressing = true;
    }
}
