using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A soft round glow, white and fading to clear at its rim; tinted where it is drawn.</summary>
static class GlowPicture
{
    const int SIZE = 64;

    public static readonly Picture Shared = Make();

    static Picture Make()
    {
        var rgba = new byte[SIZE * SIZE * 4];
        float half = (SIZE - 1) / 2f;
        for (int y = 0; y < SIZE; y++)
        for (int x = 0; x < SIZE; x++)
        {
            float d = MathF.Sqrt((x - half) * (x - half) + (y - half) * (y - half)) / half;
            float alpha = d >= 1f ? 0f : MathF.Pow(1f - d, 1.5f);
            int i = (y * SIZE + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)(alpha * 255);
        }
        return new Picture("LightningGlow", SIZE, SIZE, rgba);
    }
}
