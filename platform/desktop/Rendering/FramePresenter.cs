using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>Shows each frame at the start of the next one instead of at the end of its own. A software rasteriser fills
/// the picture on threads of its own once the frame is handed over; handed over when the loop starts to wait for the
/// next frame, it works while the loop sleeps instead of holding the loop up, and what is left of it when the next frame
/// starts is waited for, and counted, there. The picture shows one frame later than it was drawn, at a steady pace.</summary>
sealed unsafe class FramePresenter
{
    readonly delegate* unmanaged<void> _flush;
    bool _pending;

    /// <summary>Once the window is open: the library loads GL's entry points then.</summary>
    public FramePresenter()
    {
        // The library's GL loader keeps each entry point in an exported variable.
        var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
        if (NativeLibrary.TryGetExport(library, "glad_glFlush", out var entry)) _flush = *(delegate* unmanaged<void>*)entry;
        // The window library stays loaded by its own bindings: this handle was only for the lookup.
        NativeLibrary.Free(library);
    }

    /// <summary>Ends the frame's drawing: everything batched goes to the driver (its vertex work is done now).</summary>
    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        _pending = true;
    }

    /// <summary>Lets the driver start filling the ended frame's pixels. Without this it starts at <see cref="Show"/>.</summary>
    public void Start()
    {
        if (_pending && _flush != null) _flush();
    }

    /// <summary>Shows the frame ended last, waiting for its pixels; nothing when it was shown already.</summary>
    public void Show()
    {
        if (!_pending) return;
        _pending = false;
        Raylib.SwapScreenBuffer();
    }
}
