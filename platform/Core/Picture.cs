using StbImageSharp;

namespace Gearfall.Platform;

/// <summary>A decoded picture with pixel access; row 0 is the bottom row, as textures are addressed.</summary>
public sealed class Picture
{
    readonly byte[] _rgba;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public Picture(string name, int width, int height, byte[] rgbaTopDown)
    {
        if (rgbaTopDown.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgbaTopDown;
    }

    /// <summary>Raw RGBA bytes, top row first (the layout a GPU upload expects).</summary>
    public ReadOnlySpan<byte> TopDownRgba => _rgba;

    public Color GetPixel(int x, int y)
    {
        int i = ((Height - 1 - y) * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public static Picture Decode(string name, byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        return new Picture(name, image.Width, image.Height, image.Data);
    }
}
