using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>The UI font, rasterised at a few pixel sizes on demand so text stays crisp at any window size: each
/// request uses the nearest size at or above it, drawn slightly smaller.</summary>
sealed class FontCache : IDisposable
{
    public const string FontPath = "Fonts/DejaVuSans-Bold.ttf";
    const int SmallestSize = 10;
    const int LargestSize = 220;
    const float SizeStep = 1.12f;

    static readonly int[] Codepoints = BuildCodepoints();

    readonly string _file;
    readonly Dictionary<int, Font> _fonts = new();
    bool _missing;

    public FontCache(string contentRoot)
    {
        _file = Path.Combine(contentRoot, FontPath);
        _missing = !File.Exists(_file);
        if (_missing) Log.Error($"Font {_file} is missing: text falls back to the built-in bitmap font");
    }

    public Font For(float pixelSize)
    {
        if (_missing) return Raylib.GetFontDefault();
        int size = RasterSize(pixelSize);
        if (_fonts.TryGetValue(size, out var font)) return font;
        font = Raylib.LoadFontEx(_file, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Error($"Font {_file} could not be read: text falls back to the built-in bitmap font");
            _missing = true;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[size] = font;
        return font;
    }

    /// <summary>The raster size used for a requested pixel size: a step of a fixed ladder, at or above the request.</summary>
    internal static int RasterSize(float pixelSize)
    {
        float size = SmallestSize;
        while (size < pixelSize && size < LargestSize) size = MathF.Ceiling(size * SizeStep);
        return (int)Math.Min(size, LargestSize);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation and symbols texts commonly use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
