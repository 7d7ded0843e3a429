using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>One GPU texture per picture, uploaded on first use; textures of pictures no longer drawn are let go.</summary>
sealed unsafe class TextureCache : IDisposable
{
    const int UnusedFramesBeforeRelease = 600;

    readonly Dictionary<Picture, (Texture2D Texture, int LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    int _frame;

    public Texture2D For(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var entry))
        {
            _textures[picture] = (entry.Texture, _frame);
            return entry.Texture;
        }
        var texture = Upload(picture);
        _textures[picture] = (texture, _frame);
        return texture;
    }

    /// <summary>Called once a frame: releases textures that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % UnusedFramesBeforeRelease != 0) return;
        foreach (var (picture, entry) in _textures.ToArray())
        {
            if (_frame - entry.LastUsed < UnusedFramesBeforeRelease) continue;
            Raylib.UnloadTexture(entry.Texture);
            _textures.Remove(picture);
        }
    }

    static Texture2D Upload(Picture picture)
    {
        fixed (byte* pixels = picture.TopDownRgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Pixel art: point filtering keeps the pixels sharp.
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
    }
}
