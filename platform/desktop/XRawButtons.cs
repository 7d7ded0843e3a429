using System.Runtime.InteropServices;
using Gearfall.Platform;

namespace Gearfall.Desktop;

/// <summary>Every press and release of the primary button, as the X server reports them on a connection of our own. The
/// window library keeps only the button's state, which a press and release read in one poll leave unchanged; raw input
/// events go to every client that asks, on the root window, without taking anything from the window's own events.</summary>
/// <remarks>Raw events name the physical button: the pointer mapping (a left-handed mouse) says which is primary.</remarks>
sealed unsafe partial class XRawButtons : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, MappingNotify = 34;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int PrimaryButton = 1;
    const int MaxButtons = 256;
    // Xlib's XEvent is a union of 24 longs; offsets below are those of the 64-bit layouts of XGenericEventCookie and
    // XIRawEvent.
    const int EventSize = 24 * 8;
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    readonly nint _display;
    readonly int _opcode;
    readonly byte* _event;
    int _primaryPhysical = PrimaryButton;

    XRawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
        ReadPointerMapping();
    }

    /// <summary>A watch of the buttons through the connection given (which stays the caller's); null, with a log line,
    /// where the server or the machine has no raw input events (quick clicks may then be missed).</summary>
    public static XRawButtons? TryWatch(nint display)
    {
        try
        {
            if (Select(display) is { } opcode) return new XRawButtons(display, opcode);
        }
        catch (DllNotFoundException) { return Unavailable($"{Xi} is not installed"); }
        return Unavailable("the X server has no raw input events");
    }

    static int? Select(nint display)
    {
        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
            if (XQueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0) return null;
        // Raw events came with version 2.0; asking for 2.2 tells the server which events this client understands.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, &major, &minor) != 0) return null;
        byte* bits = stackalloc byte[3];
        bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
        bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return null;
        XFlush(display);
        return opcode;
    }

    static XRawButtons? Unavailable(string why)
    {
        Log.Info($"Clicks are read from the window's button state alone: {why}");
        return null;
    }

    /// <summary>Hands each primary press and release that arrived since the last call to the handler, oldest first.</summary>
    public void Drain(Action<bool> primaryChanged)
    {
        // A broken connection answers nothing: its event buffer would hold the last event again.
        while (!XConnectionLoss.Lost && XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            int type = *(int*)_event;
            if (type == MappingNotify) ReadPointerMapping();
            if (type != GenericEvent || *(int*)(_event + CookieExtension) != _opcode || XGetEventData(_display, _event) == 0) continue;
            int evType = *(int*)(_event + CookieEvType);
            int button = *(int*)(*(byte**)(_event + CookieData) + RawDetail);
            XFreeEventData(_display, _event);
            if (button == _primaryPhysical) primaryChanged(evType == XI_RawButtonPress);
        }
    }

    void ReadPointerMapping()
    {
        byte* map = stackalloc byte[MaxButtons];
        int count = XGetPointerMapping(_display, map, MaxButtons);
        _primaryPhysical = PrimaryButton;
        for (int i = 0; i < count; i++)
            if (map[i] == PrimaryButton) { _primaryPhysical = i + 1; return; }
    }

    public void Dispose() => NativeMemory.Free(_event);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* e);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(nint display, byte* map, int count);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, int* major, int* minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
