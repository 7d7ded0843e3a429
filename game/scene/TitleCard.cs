using Gearfall.Platform;
using static Gearfall.Game.UiBuilder;

namespace Gearfall.Game;

/// <summary>The one look of the splash and of the loading screen between levels: the sky, the title, the tagline and a
/// bar; it covers the whole window so nothing half-built shows through.</summary>
public static class TitleCard
{
    public const string TITLE = "Gearfall";
    public const string TAGLINE = "tap, break, grind";

    /// <summary>The card under the parent; its bar's fill is what the caller drives.</summary>
    public static Image Build(Transform parent)
    {
        Shade(parent, UiPalette.Sky);
        Picture(parent, "Coin", 0, 420, 220, 220, CoinPicture);
        Label(parent, "Title", 0, 200, 900, 170, TITLE, 140, UiPalette.Ink);
        Label(parent, "Tagline", 0, 60, 900, 80, TAGLINE, 52, UiPalette.SoftInk);
        var (_, fill) = Bar(parent, "Bar", 0, -160, 640, 40, UiPalette.Coin);
        return fill;
    }
}
