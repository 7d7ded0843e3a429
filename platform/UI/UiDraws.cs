/*
 * Turns a widget's pixel rectangle, colour and inherited alpha into entries appended to list.Ui,
 * in the order the canvas walks its tree.
 */
namespace Gearfall.Platform;

/// <summary>Adds UI entries with a group alpha applied; invisible entries are left out.</summary>
static class UiDraws
{
    public static void Rect(DrawList list, in UiRect r, Color color, float alpha, float cornerPixels = 0f)
    {
        float a = color.A * alpha;
        // The negated test also drops NaN, which a <= 0 would let through. A colour alpha of 0.5
        // under a group alpha of 0.5 passes as 0.25.
        if (!(a > 0f)) return;
        list.Ui.Add(new UiDraw { Kind = UiKind.Rect, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Color = color.WithAlpha(a), Corner = cornerPixels, Fill = 1f });
    }

    /// <summary>
    /// The fill is passed on unclamped; Image keeps it within 0..1 in its setter.
    /// </summary>
    public static void Picture(DrawList list, in UiRect r, Picture picture, float fill, Color color, float alpha)
    {
        float a = color.A * alpha;
        if (!(a > 0f)) return;
        list.Ui.Add(new UiDraw { Kind = UiKind.Image, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Color = color.WithAlpha(a), Picture = picture, Fill = fill });
    }

    public static void Text(DrawList list, in UiRect r, string text, float fontPixels, TextAlign align, Color color, float alpha)
    {
        float a = color.A * alpha;
        // Text must not be null here, so Label substitutes an empty string before calling.
        if (text.Length == 0 || !(a > 0f) || !(fontPixels > 0f)) return;
        list.Ui.Add(new UiDraw { Kind = UiKind.Text, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Color = color.WithAlpha(a), Text = text, FontSize = fontPixels, Align = align });
    }
}
