using System.Numerics;
using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>Plays as a person would, through the real input path: every fraction of a second it taps the screen point of an
/// attached tile, and it presses the win dialog's next-level button once the button is there.</summary>
public sealed class AutoPlayer : Component
{
    public const float TapInterval = 0.12f;

    readonly List<Tile> _candidates = new();
    readonly OneFramePress _press = new();
    float _nextTapAt;

    protected override void OnFrame()
    {
        var input = Runtime.Current.Input;
        if (_press.Release(input)) return;
        if (Time.UnscaledNow < _nextTapAt || Camera.Main is not { } camera) return;
        _nextTapAt = Time.UnscaledNow + TapInterval;
        if (NextLevelButtonPoint() is { } button) _press.Press(input, button);
        else if (TargetTilePoint(camera) is { } tile) _press.Press(input, tile);
    }

    internal static Vector2? NextLevelButtonPoint()
    {
        var dialog = SceneObject.FindFirst<WinDialog>();
        if (dialog == null || dialog.nextLevelBtn == null || dialog.nextLevelBtn.LocalScale.X < 0.99f) return null;
        if (dialog.nextLevelBtn.Owner.GetComponent<Button>() is not { } button) return null;
        var rect = button.ScreenRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>One of the lowest attached tiles: knocking those loose drops them towards the gear.</summary>
    Vector2? TargetTilePoint(Camera camera)
    {
        CollectAttachedTiles(_candidates);
        if (_candidates.Count == 0) return null;
        _candidates.Sort(static (a, b) => a.Transform.Position.Y.CompareTo(b.Transform.Position.Y));
        var pick = _candidates[RandomSource.Range(0, Math.Min(_candidates.Count, 12))];
        var screen = camera.WorldToScreenPoint(pick.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Every attached tile while a level plays (none otherwise).</summary>
    internal static void CollectAttachedTiles(List<Tile> into)
    {
        into.Clear();
        if (GameManager.Instance is not { } game || game.state != GameState.PLAYING) return;
        // The shapes' own tile lists hold exactly the attached tiles, and walking them allocates nothing.
        if (ShapeManager.Instance is not { Exists: true } shapes) return;
        foreach (var shape in shapes.shapes)
        {
            if (shape == null || !shape.Exists) continue;
            foreach (var tile in shape.tiles)
                if (tile != null && tile.IsActiveAndEnabled && !tile.hasDetach && tile.state != Tile.DETACHED && tile.shape == shape) into.Add(tile);
        }
    }
}
