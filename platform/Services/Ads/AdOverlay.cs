using System.Numerics;

namespace Gearfall.Platform.Services.Ads;

/// <summary>
/// Shows the desktop network's ads over the game and runs its timers. While a full-screen ad is up the game's clock
/// stands still and the pointer belongs to the ad. An interstitial offers its close button after a few seconds
/// (headless, with no one to press it, it closes when its time is up); a rewarded video counts down, grants the reward
/// when the count ends and closes without it when skipped. Banners are strips at their edge, inside the window.
/// </summary>
public sealed class AdOverlay : Component, IDrawable
{
    public const float InterstitialCloseAfter = 3f;
    public const float InterstitialSeconds = 5f;
    public const float RewardedSeconds = 8f;

    static readonly Vector2 FallbackScreen = new(540, 960);
    static readonly Color Shade = new(0.07f, 0.08f, 0.13f, 0.97f);
    static readonly Color Card = new(0.98f, 0.78f, 0.26f);
    static readonly Color CardText = new(0.18f, 0.12f, 0.05f);
    static readonly Color Caption = new(0.86f, 0.9f, 1f);
    static readonly Color CloseFace = new(1f, 1f, 1f, 0.92f);
    static readonly Color CloseMark = new(0.1f, 0.1f, 0.14f);
    static readonly Color BannerFace = new(0.93f, 0.96f, 1f);
    static readonly Color BannerEdge = new(0.33f, 0.55f, 0.9f);
    static readonly Color BarBack = new(1f, 1f, 1f, 0.2f);

    float _savedTimeScale = 1f;

    internal DesktopAdNetwork Network { get; set; } = null!;

    internal ShowingAd? Showing { get; private set; }

    /// <summary>The kind of full-screen ad on screen, if any.</summary>
    public AdFormat? ShowingFormat => Showing?.Source.Format;

    /// <summary>Screen pixel (origin bottom-left) at the centre of the close button, while it can be pressed.</summary>
    public Vector2? CloseButtonCentre
    {
        get
        {
            if (!CloseAvailable) return null;
            var (x, y, w, h) = CloseButton(ScreenSize());
            return new Vector2(x + w / 2, y + h / 2);
        }
    }

    float Elapsed => Showing is { } ad ? DesktopAdNetwork.Now - ad.StartedAt : 0f;

    bool CloseAvailable => Showing is { } ad && (ad.IsRewarded || Elapsed >= InterstitialCloseAfter);

    internal void Begin(ShowingAd ad)
    {
        Showing = ad;
        var runtime = Owner.Runtime;
        _savedTimeScale = runtime.Time.TimeScale;
        runtime.Time.TimeScale = 0f;
        runtime.Input.Captured = true;
    }

    void End(bool earned)
    {
        if (Showing is not { } ad) return;
        Showing = null;
        var runtime = Owner.Runtime;
        runtime.Time.TimeScale = _savedTimeScale;
        runtime.Input.Captured = false;
        ad.Source.Closed(ad.Ad, earned);
    }

    protected internal override void OnFrame()
    {
        Network.Update();
        if (Showing is not { } ad) return;
        if (ad.IsRewarded && Elapsed >= RewardedSeconds) { End(earned: true); return; }
        if (!ad.IsRewarded && Owner.Runtime.Headless && Elapsed >= InterstitialSeconds) { End(earned: false); return; }
        var input = Owner.Runtime.Input;
        if (!input.CapturedDown) return;
        if (CloseAvailable && CloseButton(ScreenSize()).Contains(input.PointerPosition)) End(earned: false);
        else ad.Source.Click(ad.Ad);
    }

    protected internal override void OnDestroyed()
    {
        // The clock and the pointer must not stay with an ad that is gone.
        if (Showing == null) return;
        Owner.Runtime.Time.TimeScale = _savedTimeScale;
        Owner.Runtime.Input.Captured = false;
        Showing = null;
    }

    public void Draw(DrawList list)
    {
        var screen = ScreenSize();
        var banners = Network.BannerViews;
        foreach (var banner in banners.Views)
            if (banner.OnScreen) DrawBanner(list.Overlay, screen, banner, banners.Size);
        if (Showing is { } ad) DrawFullscreen(list.Overlay, screen, ad);
    }

    static Vector2 ScreenSize() =>
        Camera.Main is { ScreenWidth: > 0, ScreenHeight: > 0 } camera ? new Vector2(camera.ScreenWidth, camera.ScreenHeight) : FallbackScreen;

    static UiRect CloseButton(Vector2 screen)
    {
        float side = MathF.Max(44f, 0.09f * MathF.Min(screen.X, screen.Y));
        float margin = 0.03f * MathF.Min(screen.X, screen.Y);
        return new UiRect(screen.X - margin - side, screen.Y - margin - side, side, side);
    }

    /// <summary>The strip the banner sits in: its points as pixels, centred at its edge and kept inside the window.</summary>
    internal static UiRect BannerRect(Vector2 screen, BannerPosition position, Vector2 size)
    {
        float width = MathF.Min(size.X, screen.X), height = MathF.Min(size.Y, screen.Y);
        float y = position == BannerPosition.TopCenter ? screen.Y - height : 0f;
        return new UiRect((screen.X - width) / 2f, y, width, height);
    }

    static void DrawBanner(List<UiDraw> overlay, Vector2 screen, SimulatedBanners.Banner banner, Vector2 size)
    {
        var rect = BannerRect(screen, banner.Position, size);
        if (banner.Background.A > 0) Add(overlay, new UiRect(0, rect.Y, screen.X, rect.Height), banner.Background);
        Add(overlay, rect, BannerEdge);
        Add(overlay, new UiRect(rect.X + 2, rect.Y + 2, rect.Width - 4, rect.Height - 4), BannerFace);
        Text(overlay, rect, "Test banner  -  Gearfall ads", rect.Height * 0.34f, BannerEdge);
    }

    void DrawFullscreen(List<UiDraw> overlay, Vector2 screen, ShowingAd ad)
    {
        float unit = MathF.Min(screen.X, screen.Y);
        Add(overlay, new UiRect(0, 0, screen.X, screen.Y), Shade);
        var card = new UiRect(screen.X * 0.1f, screen.Y * 0.32f, screen.X * 0.8f, screen.Y * 0.36f);
        Add(overlay, card, Card, unit * 0.04f);
        Text(overlay, card with { Y = card.Y + card.Height * 0.55f, Height = card.Height * 0.3f }, ad.IsRewarded ? "Test video" : "Test ad", unit * 0.11f, CardText);
        Text(overlay, card with { Y = card.Y + card.Height * 0.2f, Height = card.Height * 0.25f }, "Gearfall ads simulator", unit * 0.05f, CardText);
        var caption = new UiRect(0, screen.Y * 0.2f, screen.X, unit * 0.08f);
        if (ad.IsRewarded)
        {
            int left = (int)MathF.Ceiling(RewardedSeconds - Elapsed);
            Text(overlay, caption, $"Reward in {left} s", unit * 0.06f, Caption);
            var bar = new UiRect(screen.X * 0.1f, screen.Y * 0.14f, screen.X * 0.8f, unit * 0.025f);
            Add(overlay, bar, BarBack, bar.Height / 2);
            Add(overlay, bar with { Width = bar.Width * Math.Clamp(Elapsed / RewardedSeconds, 0f, 1f) }, Card, bar.Height / 2);
        }
        else if (!CloseAvailable)
        {
            Text(overlay, caption, $"You can close this in {(int)MathF.Ceiling(InterstitialCloseAfter - Elapsed)} s", unit * 0.05f, Caption);
        }
        if (!CloseAvailable) return;
        var close = CloseButton(screen);
        Add(overlay, close, CloseFace, close.Width / 2);
        Text(overlay, close, "X", close.Height * 0.55f, CloseMark);
    }

    static void Add(List<UiDraw> overlay, in UiRect r, Color color, float corner = 0f) =>
        overlay.Add(new UiDraw { Kind = UiKind.Rect, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Color = color, Corner = corner, Fill = 1f });

    static void Text(List<UiDraw> overlay, in UiRect r, string text, float size, Color color) =>
        overlay.Add(new UiDraw { Kind = UiKind.Text, X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Color = color, Text = text, FontSize = size, Align = TextAlign.Center });
}
