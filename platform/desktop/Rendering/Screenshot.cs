using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

static class Screenshot
{
    /// <summary>Writes what has been drawn so far this frame to a PNG; call before EndDrawing.</summary>
    public static void Capture(string path)
    {
        // Without the flush only the clear colour would be captured.
        Rlgl.DrawRenderBatchActive();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path}: cannot create its folder: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (written) Log.Info($"Screenshot written to {path}");
        else Log.Error($"Screenshot {path} could not be written");
    }
}
