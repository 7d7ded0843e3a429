using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The won level's figures on the win dialog: its time, the tiles broken and the weapons built. The time is the
/// last playing frame's, since the win itself starts the next level's clock.</summary>
public sealed class WinFigures : Component
{
    public WinDialog dialog = null!;
    public Label time = null!;
    public Label tiles = null!;
    public Label weapons = null!;
    float _playedSeconds;
    // The figures last written, so the labels' texts are made again only when one changes.
    (int Seconds, int Tiles, int Weapons)? _shown;

    protected override void OnFrame()
    {
        var manager = GameManager.Instance;
        if (manager.state == GameState.PLAYING)
        {
            _playedSeconds = manager._playingTime;
            return;
        }
        if (!dialog.Owner.ActiveSelf) return;
        var screen = GamePlay.Instance;
        (int Seconds, int Tiles, int Weapons) figures = (WholeSeconds(_playedSeconds), Math.Min(screen.curNumberOfBrokenTile, screen.numberOfTileToWin), manager.runTimeProps.Count);
        if (_shown == figures) return;
        _shown = figures;
        time.Text = Clock(_playedSeconds);
        tiles.Text = figures.Tiles.ToString();
        weapons.Text = figures.Weapons.ToString();
    }

    /// <summary>Minutes and seconds, "1:05".</summary>
    public static string Clock(float seconds)
    {
        int whole = WholeSeconds(seconds);
        return $"{whole / 60}:{whole % 60:00}";
    }

    static int WholeSeconds(float seconds) => (int)Math.Clamp(seconds, 0f, int.MaxValue / 2f);
}
