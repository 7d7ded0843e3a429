using Gearfall.Platform;

namespace Gearfall.Desktop;

/// <summary>
/// Turns the window's focus and minimised state, read each frame, into the app's life events: focus lost or regained,
/// and pause while minimised. Minimising loses focus first, then pauses; restoring resumes, then regains focus.
/// </summary>
sealed class WindowLifeEvents(Runtime runtime)
{
    bool _focused = true;

    public bool Minimised { get; private set; }

    public void Observe(bool focused, bool minimised)
    {
        if (minimised && !Minimised)
        {
            SetFocus(false);
            Minimised = true;
            runtime.SendAppPause(true);
        }
        else if (!minimised && Minimised)
        {
            Minimised = false;
            runtime.SendAppPause(false);
        }
        if (!Minimised) SetFocus(focused);
    }

    void SetFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        runtime.SendAppFocus(focused);
    }
}
