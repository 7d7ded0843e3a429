using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Desktop;

/// <summary>A window's place and size in desktop pixels (the drawing area, without the window manager's frame).</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height)
{
    public const int LargestSide = 16384;

    /// <summary>Moved and shrunk, as little as needed, to lie whole on the screen it overlaps most (the first screen when
    /// it overlaps none, centred there): a window remembered on a screen since unplugged comes back where it can be
    /// seen.</summary>
    public WindowGeometry FitOnto(IReadOnlyList<WindowGeometry> screens, int minimumWidth, int minimumHeight)
    {
        if (screens.Count == 0) return this;
        var self = this;
        var screen = screens.MaxBy(s => self.OverlapWith(s));
        bool overlaps = OverlapWith(screen) > 0;
        int width = Math.Clamp(Width, Math.Min(minimumWidth, screen.Width), screen.Width);
        int height = Math.Clamp(Height, Math.Min(minimumHeight, screen.Height), screen.Height);
        int x = overlaps ? Math.Clamp(X, screen.X, screen.X + screen.Width - width) : screen.X + (screen.Width - width) / 2;
        int y = overlaps ? Math.Clamp(Y, screen.Y, screen.Y + screen.Height - height) : screen.Y + (screen.Height - height) / 2;
        return new WindowGeometry(x, y, width, height);
    }

    long OverlapWith(WindowGeometry other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>The window's last place and size, kept in a small file of the data folder of its own (apart from the
/// game's preferences). A missing or damaged file is no window remembered: the default size, placed by the system.</summary>
public sealed class WindowGeometryFile(string path)
{
    public const string FileName = "window.json";
    const long MaxBytes = 4096;
    const int FarthestPosition = 100_000;
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public WindowGeometry? Load()
    {
        if (!File.Exists(Path)) return null;
        try
        {
            var saved = JsonSerializer.Deserialize<Saved>(BoundedFile.ReadAllBytes(Path, MaxBytes), Json) ?? throw new JsonException("it is empty");
            if (Math.Abs(saved.X) > FarthestPosition || Math.Abs(saved.Y) > FarthestPosition
                || saved.Width is < 1 or > WindowGeometry.LargestSide || saved.Height is < 1 or > WindowGeometry.LargestSide)
                throw new JsonException($"{saved.Width} x {saved.Height} at ({saved.X}, {saved.Y}) is no window");
            return new WindowGeometry(saved.X, saved.Y, saved.Width, saved.Height);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"The window's remembered place in {Path} is not used ({e.Message}): the window opens at its default size");
            return null;
        }
    }

    public void Save(WindowGeometry geometry)
    {
        try { AtomicFile.Write(Path, JsonSerializer.SerializeToUtf8Bytes(new Saved(geometry.X, geometry.Y, geometry.Width, geometry.Height), Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The window's place was not kept in {Path}: {e.Message}");
        }
    }

    sealed record Saved(int X, int Y, int Width, int Height);
}
