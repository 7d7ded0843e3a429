using Gearfall.Platform;

namespace Gearfall.App;

/// <summary>
/// Tells the player, in a small notice at the foot of the window, that progress is not being kept and why: once when
/// saving starts to fail (again only after a save has worked since), or at start when the data folder is read-only.
/// Drawn over everything, and gone after a few seconds, so it never stands in the way of play.
/// </summary>
public sealed class SaveNotice : Component, IDrawable
{
    public const float ShownSeconds = 10f;
    const float FadeSeconds = 0.6f;
    public const string Title = "Progress is not being saved";

    static readonly Color Face = new(0.16f, 0.1f, 0.12f, 0.88f);
    static readonly Color TitleColor = new(1f, 0.82f, 0.42f);
    static readonly Color ReasonColor = new(0.96f, 0.94f, 0.92f);

    bool _failing;
    float _shownAt = float.NegativeInfinity;

    public bool FolderReadOnly { get; set; }

    /// <summary>Why progress is not being kept, while the notice shows; null when it does not.</summary>
    public string? Reason { get; private set; }

    protected override void OnFirstFrame()
    {
        if (FolderReadOnly) Show("the data folder is read-only");
    }

    protected override void OnFrame()
    {
        string? failure = Preferences.Store.SaveFailure;
        if (failure != null && !_failing) Show(failure);
        _failing = failure != null;
        if (Reason != null && Time.UnscaledNow - _shownAt > ShownSeconds) Reason = null;
    }

    void Show(string reason)
    {
        Reason = reason;
        _shownAt = Time.UnscaledNow;
    }

    public void Draw(DrawList list)
    {
        if (Reason == null || Camera.Main is not { ScreenWidth: > 0, ScreenHeight: > 0 } camera) return;
        float alpha = Math.Clamp((ShownSeconds - (Time.UnscaledNow - _shownAt)) / FadeSeconds, 0f, 1f);
        float width = camera.ScreenWidth, unit = Math.Min(width, camera.ScreenHeight);
        float boxWidth = width * 0.94f, boxHeight = unit * 0.12f;
        // Screen y grows upwards: the foot of the window, below the gear, where nothing is tapped.
        float x = (width - boxWidth) / 2, y = unit * 0.025f;
        list.Overlay.Add(new UiDraw { Kind = UiKind.Rect, X = x, Y = y, Width = boxWidth, Height = boxHeight, Color = Face.WithAlpha(Face.A * alpha), Corner = boxHeight * 0.2f, Fill = 1f });
        Text(list, x, y + boxHeight * 0.5f, boxWidth, boxHeight * 0.45f, Title, unit * 0.042f, TitleColor.WithAlpha(alpha));
        Text(list, x, y + boxHeight * 0.08f, boxWidth, boxHeight * 0.42f, char.ToUpperInvariant(Reason[0]) + Reason[1..], unit * 0.028f, ReasonColor.WithAlpha(alpha));
    }

    static void Text(DrawList list, float x, float y, float width, float height, string text, float size, Color color) =>
        list.Overlay.Add(new UiDraw { Kind = UiKind.Text, X = x, Y = y, Width = width, Height = height, Text = text, FontSize = size, Color = color, Align = TextAlign.Center });
}
