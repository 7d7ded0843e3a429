using StbImageSharp;

namespace Gearfall.Platform;

/// <summary>A decoded picture with pixel access; row 0 is the bottom row, as textures are addressed.</summary>
public sealed class Picture
{
    readonly byte[] _rgba;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The point a picture is placed by, in pixels from its bottom-left corner; its centre unless set.</summary>
    public System.Numerics.Vector2 Pivot { get; set; }

    public Picture(string name, int width, int height, byte[] rgbaTopDown)
    {
        if (rgbaTopDown.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgbaTopDown;
        Pivot = new System.Numerics.Vector2(width / 2f, height / 2f);
    }

    /// <summary>Raw RGBA bytes, top row first (the layout a GPU upload expects).</summary>
    public ReadOnlySpan<byte> TopDownRgba => _rgba;

    public Color GetPixel(int x, int y)
    {
        int i = ((Height - 1 - y) * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Decodes a PNG; InvalidDataException, in words, when it is not a whole PNG or has more than `maxPixels`
    /// (told before any pixel is decoded).</summary>
    public static Picture Decode(string name, byte[] png, long maxPixels = long.MaxValue)
    {
        if (ImageInfo.FromStream(new MemoryStream(png)) is not { } info)
            throw new InvalidDataException("it is not a PNG picture");
        if ((long)info.Width * info.Height > maxPixels)
            throw new InvalidDataException($"it is {info.Width} x {info.Height} pixels, more than the limit of {maxPixels}");
        ImageResult image;
        try { image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            throw new InvalidDataException("its data is cut short or damaged");
        }
        if (image?.Data is not { } data || data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException("its data is cut short or damaged");
        return new Picture(name, image.Width, image.Height, data);
    }
}
