using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

static class Screenshot
{
    /// <summary>Writes what has been drawn so far this frame to a PNG; call before EndDrawing. False (logged with the
    /// reason) when the file cannot be written.</summary>
    public static bool Capture(string path)
    {
        // Without the flush only the clear colour would be captured.
        Rlgl.DrawRenderBatchActive();
        try { OutputFolder.Prepare(path); }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (written) Log.Info($"Screenshot written to {path}");
        else Log.Error($"Screenshot {path} could not be written: {WhyNotWritable(path)}");
        return written;
    }

    static string WhyNotWritable(string path)
    {
        if (Directory.Exists(path)) return "a folder has that name";
        bool existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.Append, FileAccess.Write)) { }
            if (!existed) File.Delete(path);
            return "the picture could not be encoded under that name (use .png)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }
}
