/*
 * Gives the interface one shared set of colours, built once when the type is first used and
 * read-only after, so an edit here reaches whatever reads that field.
 */
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The screens' colours: a calm sky, white cards, dark ink, green progress and gold coins.</summary>
public static class UiPalette
{
    public static readonly Color Sky = new(0.80f, 0.90f, 0.97f);
    /// <summary>
    /// Separate from White, so cards can be tinted without changing what uses White.
    /// </summary>
    public static readonly Color Card = new(1f, 1f, 1f);
    public static readonly Color Ink = new(0.14f, 0.20f, 0.30f);
    public static readonly Color SoftInk = new(0.36f, 0.42f, 0.52f);
    public static readonly Color Track = new(0.80f, 0.85f, 0.91f);
    public static readonly Color Progress = new(0.30f, 0.76f, 0.45f);
    public static readonly Color Coin = new(0.98f, 0.75f, 0.18f);
    public static readonly Color Glow = new(1f, 0.95f, 0.6f);
    public static readonly Color Accent = new(0.26f, 0.52f, 0.90f);
    public static readonly Color Quiet = new(0.62f, 0.67f, 0.74f);
    public static readonly Color Dim = new(0.05f, 0.08f, 0.15f, 0.45f);
    /// <summary>
    /// Same tint as Dim with alpha 0.18 instead of 0.45: ordinary blending keeps 82% of the
    /// backdrop rather than 55%.
    /// </summary>
    public static readonly Color LightDim = new(0.05f, 0.08f, 0.15f, 0.18f);
    public static readonly Color White = Color.White;
}
