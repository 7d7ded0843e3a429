using System.Numerics;

namespace Gearfall.Platform;

public readonly record struct Touch(int Id, Vector2 Position);

/// <summary>Pointer and touch state for a frame; hosts and tests write the raw state, the runtime latches it per frame.</summary>
public sealed class InputState
{
    static readonly IReadOnlyList<Touch> NoTouches = Array.Empty<Touch>();
    bool _wasHeld;

    /// <summary>Raw pointer in screen pixels, origin bottom-left: written by the host or a test.</summary>
    public Vector2 Pointer { get; set; }
    /// <summary>Raw primary button: written by the host or a test.</summary>
    public bool Held { get; set; }
    /// <summary>A press and release that both happened since the last frame (a quick click).</summary>
    public bool ClickedBetweenFrames { get; set; }
    /// <summary>Escape pressed since the last frame: written by the host or a test.</summary>
    public bool EscapePressed { get; set; }
    /// <summary>Raw touches: none on a desktop, written by tests.</summary>
    public IReadOnlyList<Touch> RawTouches { get; set; } = NoTouches;
    /// <summary>While set (an ad covers the window), the frame's press, hold, release and touches go to the capturer
    /// (CapturedDown, CapturedUp) and the game sees none.</summary>
    public bool Captured { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryDown { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryUp { get; private set; }
    public IReadOnlyList<Touch> Touches { get; private set; } = NoTouches;
    /// <summary>Escape was pressed for this frame (the desktop's way back, as a phone's back button).</summary>
    public bool EscapeDown { get; private set; }
    public bool CapturedDown { get; private set; }
    public bool CapturedUp { get; private set; }

    internal void Latch()
    {
        PointerPosition = Pointer;
        PrimaryDown = Held && !_wasHeld;
        PrimaryUp = !Held && _wasHeld;
        if (ClickedBetweenFrames && !Held && !_wasHeld) { PrimaryDown = true; PrimaryUp = true; }
        ClickedBetweenFrames = false;
        PrimaryHeld = Held;
        _wasHeld = Held;
        Touches = RawTouches;
        EscapeDown = EscapePressed;
        EscapePressed = false;
        CapturedDown = Captured && PrimaryDown;
        CapturedUp = Captured && PrimaryUp;
        if (!Captured) return;
        PrimaryDown = PrimaryUp = PrimaryHeld = EscapeDown = false;
        Touches = NoTouches;
    }
}

/// <summary>Static access to this frame's input, as game code reads it.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PrimaryDown => S.PrimaryDown;
    public static bool PrimaryHeld => S.PrimaryHeld;
    public static bool PrimaryUp => S.PrimaryUp;
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static int TouchCount => S.Touches.Count;
    public static bool EscapeDown => S.EscapeDown;
}
