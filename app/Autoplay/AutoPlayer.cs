using System.Numerics;
using Gearfall.Game;
using Gearfall.Platform;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.App.Autoplay;

/// <summary>Plays as a person would, through the real input path: every fraction of a second it taps the screen point of an
/// attached tile, it presses the win dialog's next-level button once the button is there, it closes an interstitial as soon
/// as the ad lets it and watches a rewarded video to its end, and it takes the cards and places the weapons they build.
/// The casual style taps the way a person does: about three taps a second, each on some attached tile on screen, anywhere
/// on the picture rather than at its foot. The idle style presses at the casual pace but never taps a tile: only cards,
/// slot markers and the dialogs' buttons, to measure what the cards and weapons do on their own.</summary>
public sealed class AutoPlayer : Component
{
    public const float TapInterval = 0.12f;
    public const float CasualMinTapInterval = 0.25f;
    public const float CasualMaxTapInterval = 0.42f;

    /// <summary>Set before the first frame (see above).</summary>
    public PlayStyle Style { get; set; }

    /// <summary>Set before the first frame; with the weapons built by --build-weapons it takes no build cards.</summary>
    public OfferChooser Offers { get; set; } = new(takeBuilds: true);

    readonly List<Tile> _candidates = new();
    readonly List<Vector2> _onScreen = new();
    float _nextTapAt;
    bool _pressing;

    protected override void OnFrame()
    {
        var input = Runtime.Current.Input;
        if (_pressing)
        {
            // Release on the frame after the press, so the press is seen as held for a frame.
            input.Held = false;
            _pressing = false;
            return;
        }
        if (Time.UnscaledNow < _nextTapAt || Camera.Main is not { } camera) return;
        _nextTapAt = Time.UnscaledNow + (Style == PlayStyle.Steady ? TapInterval : RandomSource.Range(CasualMinTapInterval, CasualMaxTapInterval));
        if (SceneObject.FindFirst<AdOverlay>() is { ShowingFormat: not null } overlay)
        {
            if (overlay.ShowingFormat == AdFormat.Interstitial && overlay.CloseButtonCentre is { } close) Press(input, close);
        }
        else if (NextLevelButtonPoint() is { } button) Press(input, button);
        else if (Offers.NextPress(camera) is { } choice) Press(input, choice);
        // While the card dialog pops in, a tap meant for a tile behind it would land on a card.
        else if (Style != PlayStyle.Idle && !Offers.DialogUp && TilePoint(camera) is { } tile) Press(input, tile);
    }

    void Press(InputState input, Vector2 screen)
    {
        input.Pointer = screen;
        input.Held = true;
        _pressing = true;
    }

    static Vector2? NextLevelButtonPoint()
    {
        var dialog = SceneObject.FindFirst<WinDialog>();
        if (dialog == null || dialog.nextLevelBtn == null || dialog.nextLevelBtn.LocalScale.X < 0.99f) return null;
        if (dialog.nextLevelBtn.Owner.GetComponent<Button>() is not { } button) return null;
        var rect = button.ScreenRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    Vector2? TilePoint(Camera camera) => Style == PlayStyle.Casual ? RandomTilePoint(camera) : TargetTilePoint(camera);

    /// <summary>One of the lowest attached tiles: knocking those loose drops them towards the gear.</summary>
    Vector2? TargetTilePoint(Camera camera)
    {
        CollectAttachedTiles();
        if (_candidates.Count == 0) return null;
        _candidates.Sort(static (a, b) => a.Transform.Position.Y.CompareTo(b.Transform.Position.Y));
        var pick = _candidates[RandomSource.Range(0, Math.Min(_candidates.Count, 12))];
        var screen = camera.WorldToScreenPoint(pick.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Any attached tile that shows on screen.</summary>
    Vector2? RandomTilePoint(Camera camera)
    {
        CollectAttachedTiles();
        _onScreen.Clear();
        foreach (var tile in _candidates)
        {
            var screen = camera.WorldToScreenPoint(tile.Transform.Position);
            if (screen.X >= 0 && screen.X < camera.ScreenWidth && screen.Y >= 0 && screen.Y < camera.ScreenHeight)
                _onScreen.Add(new Vector2(screen.X, screen.Y));
        }
        return _onScreen.Count == 0 ? null : _onScreen[RandomSource.Range(0, _onScreen.Count)];
    }

    /// <summary>Every attached tile while a level plays (none otherwise).</summary>
    void CollectAttachedTiles()
    {
        _candidates.Clear();
        if (GameManager.Instance is not { } game || game.state != GameState.PLAYING) return;
        // The shapes' own tile lists hold exactly the attached tiles, and walking them allocates nothing.
        if (ShapeManager.Instance is not { Exists: true } shapes) return;
        foreach (var shape in shapes.shapes)
        {
            if (shape == null || !shape.Exists) continue;
            foreach (var tile in shape.tiles)
                if (tile != null && tile.IsActiveAndEnabled && !tile.hasDetach && tile.state != Tile.DETACHED && tile.shape == shape) _candidates.Add(tile);
        }
    }
}
