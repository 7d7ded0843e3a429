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
        Show(time, Clock(_playedSeconds));
        Show(tiles, Math.Min(screen.curNumberOfBrokenTile, screen.numberOfTileToWin).ToString());
        Show(weapons, manager.runTimeProps.Count.ToString());
    }

    /// <summary>Minutes and seconds, "1:05".</summary>
    public static string Clock(float seconds)
    {
        int whole = (int)Math.Clamp(seconds, 0f, int.MaxValue / 2f);
        return $"{whole / 60}:{whole % 60:00}";
    }

    static void Show(Label label, string text)
    {
        if (label.Text != text) label.Text = text;
    }
}
