namespace Gearfall.Platform;

/// <summary>Builds a scene object tree; registered by resource path and instantiated like a stored template.</summary>
public delegate SceneObject Template();

/// <summary>The current runtime's templates and pictures by resource path, as game code reaches them. A missing path
/// answers null.</summary>
public static class Resources
{
    static ResourceSet R => Runtime.Current.Resources;

    /// <summary>The folder that holds the content files (pictures under it as PATH.png).</summary>
    public static string ContentRoot
    {
        get => R.ContentRoot;
        set => R.ContentRoot = value;
    }

    public static void Register(string path, Template template) => R.Register(path, template);

    public static Template? LoadTemplate(string path) => R.LoadTemplate(path);

    public static IEnumerable<string> TemplatePaths => R.TemplatePaths;

    /// <summary>Largest content text file read (the shipped ones are a few KiB).</summary>
    public const long MaxTextBytes = 4L << 20;

    /// <summary>Largest picture file read.</summary>
    public const long MaxPictureBytes = 4L << 20;

    /// <summary>Largest content picture, in pixels: four times the largest shipped one (32 x 32). Every opaque pixel
    /// becomes a tile and a won level detaches them all at once: the win of a 64 x 64 picture costs about what the win
    /// of four full shipped ones does, while 100 x 100 makes about a second of frames of 20 to 80 ms.</summary>
    public const int MaxPicturePixels = 64 * 64;

    /// <summary>The picture at content/PATH.png, decoded once; null (with a log line) when missing or unreadable.</summary>
    public static Picture? LoadPicture(string path) => R.LoadPicture(path);

    /// <summary>Text of content/PATH (a settings or data file), a byte-order mark left out; null when missing, and null
    /// with a log line saying why when it cannot be read.</summary>
    public static string? LoadText(string path) => R.LoadText(path);

    public static void ClearCache() => R.ClearCache();

    public static void Unregister(string path) => R.Unregister(path);
}

/// <summary>One runtime's templates and pictures by resource path, and the content folder they are read from.</summary>
public sealed class ResourceSet
{
    readonly Dictionary<string, Template> _templates = new();
    readonly Dictionary<string, Picture?> _pictures = new();

    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public void Register(string path, Template template) => _templates[path] = template;

    public Template? LoadTemplate(string path) => _templates.GetValueOrDefault(path);

    public IEnumerable<string> TemplatePaths => _templates.Keys;

    public Picture? LoadPicture(string path)
    {
        // Keyed by the file, not the path: a picture missing under one content folder may be there under another.
        string file = Path.Combine(ContentRoot, path + ".png");
        if (_pictures.TryGetValue(file, out var cached)) return cached;
        Picture? picture = null;
        if (File.Exists(file))
        {
            try { picture = Picture.Decode(path, BoundedFile.ReadAllBytes(file, Resources.MaxPictureBytes), Resources.MaxPicturePixels); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Picture {path} is unreadable: {e.Message}");
            }
        }
        _pictures[file] = picture;
        return picture;
    }

    public string? LoadText(string path)
    {
        string file = Path.Combine(ContentRoot, path);
        if (!File.Exists(file)) return null;
        try { return BoundedFile.ReadAllText(file, Resources.MaxTextBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"Content file {path} cannot be read ({e.Message}); going on without it");
            return null;
        }
    }

    public void ClearCache() => _pictures.Clear();

    public void Unregister(string path) => _templates.Remove(path);
}
