using Raylib_cs;

namespace Gearfall.Desktop;

/// <summary>The desktop host's primary button: the window's polled state, and the X server's own reports of each press and
/// release, so that no click is lost however short.</summary>
sealed class PrimaryButton : IDisposable
{
    readonly ClickTracker _clicks = new();
    readonly Action<bool> _reported;
    XRawButtons? _events;

    public PrimaryButton() => _reported = Reported;

    /// <summary>Starts listening to the server on a connection of ours (which stays the caller's); the window must be open.</summary>
    public void Open(nint display) => _events ??= XRawButtons.TryWatch(display);

    /// <summary>After each poll of the window's events.</summary>
    public void Observe()
    {
        _clicks.Observe(Raylib.IsMouseButtonDown(MouseButton.Left));
        _events?.Drain(_reported);
    }

    public (bool Held, bool ClickedBetweenFrames) TakeFrame() => _clicks.TakeFrame();

    // The server reports presses on every window: one made with the pointer elsewhere is not the game's (its release is
    // always, as the window holds the pointer from a press on it to the release).
    void Reported(bool down)
    {
        if (!down || Raylib.IsCursorOnScreen()) _clicks.ObserveEvent(down);
    }

    public void Dispose()
    {
        _events?.Dispose();
        _events = null;
    }
}
