using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>Keeps the run report's tally: levels won and tiles broken this run, the game time of the first win; and ends
/// the run on a win when asked.</summary>
public sealed class RunRecorder : Component
{
    GameManager? _game;
    GamePlay? _screen;

    public bool StopOnWin { get; set; }
    public float? FirstWinSeconds { get; private set; }
    public int LevelsWon { get; private set; }
    public int TilesBroken { get; private set; }

    protected override void OnFrame()
    {
        // The game scene's objects arrive after this one (and again on a reload): listen to the newest.
        if (GameManager.Instance is { } game && game != _game)
        {
            _game = game;
            game.LevelWon += OnLevelWon;
        }
        if (GamePlay.Instance is { } screen && screen != _screen)
        {
            _screen = screen;
            screen.TilesBroken += quantity => TilesBroken += quantity;
        }
    }

    void OnLevelWon()
    {
        LevelsWon++;
        if (FirstWinSeconds != null) return;
        FirstWinSeconds = Time.Now;
        if (StopOnWin) Runtime.Current.RequestQuit();
    }
}
