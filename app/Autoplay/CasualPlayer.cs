using System.Numerics;
using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>Plays the way a person does: about three taps a second, each on some attached tile that is on screen, anywhere
/// on the picture rather than at its foot, and the next-level button once it is there.</summary>
public sealed class CasualPlayer : Component
{
    public const float MinTapInterval = 0.25f;
    public const float MaxTapInterval = 0.42f;

    readonly List<Tile> _attached = new();
    readonly List<Vector2> _onScreen = new();
    readonly OneFramePress _press = new();
    float _nextTapAt;

    protected override void OnFrame()
    {
        var input = Runtime.Current.Input;
        if (_press.Release(input)) return;
        if (Time.UnscaledNow < _nextTapAt || Camera.Main is not { } camera) return;
        _nextTapAt = Time.UnscaledNow + RandomSource.Range(MinTapInterval, MaxTapInterval);
        var target = AutoPlayer.NextLevelButtonPoint() ?? RandomTilePoint(camera);
        if (target is { } point) _press.Press(input, point);
    }

    Vector2? RandomTilePoint(Camera camera)
    {
        AutoPlayer.CollectAttachedTiles(_attached);
        _onScreen.Clear();
        foreach (var tile in _attached)
        {
            var screen = camera.WorldToScreenPoint(tile.Transform.Position);
            if (screen.X >= 0 && screen.X < camera.ScreenWidth && screen.Y >= 0 && screen.Y < camera.ScreenHeight)
                _onScreen.Add(new Vector2(screen.X, screen.Y));
        }
        return _onScreen.Count == 0 ? null : _onScreen[RandomSource.Range(0, _onScreen.Count)];
    }
}
