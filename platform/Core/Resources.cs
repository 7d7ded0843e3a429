namespace Gearfall.Platform;

/// <summary>Builds a scene object tree; registered by resource path and instantiated like a stored template.</summary>
public delegate SceneObject Template();

/// <summary>Templates and pictures by resource path. A missing path answers null.</summary>
public static class Resources
{
    static readonly Dictionary<string, Template> Templates = new();
    static readonly Dictionary<string, Picture?> Pictures = new();

    /// <summary>The folder that holds the content files (pictures under it as PATH.png).</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static void Register(string path, Template template) => Templates[path] = template;

    public static Template? LoadTemplate(string path) => Templates.GetValueOrDefault(path);

    public static IEnumerable<string> TemplatePaths => Templates.Keys;

    /// <summary>The picture at content/PATH.png, decoded once; null (with a log line) when missing or unreadable.</summary>
    public static Picture? LoadPicture(string path)
    {
        if (Pictures.TryGetValue(path, out var cached)) return cached;
        string file = Path.Combine(ContentRoot, path + ".png");
        Picture? picture = null;
        if (File.Exists(file))
        {
            try { picture = Picture.Decode(path, File.ReadAllBytes(file)); }
            catch (Exception e) { Log.Error($"Picture {path} is unreadable: {e.Message}"); }
        }
        Pictures[path] = picture;
        return picture;
    }

    /// <summary>Text of content/PATH (a settings or data file); null when missing.</summary>
    public static string? LoadText(string path)
    {
        string file = Path.Combine(ContentRoot, path);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    public static void ClearCache() => Pictures.Clear();

    public static void Unregister(string path) => Templates.Remove(path);
}
