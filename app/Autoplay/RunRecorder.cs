using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>Watches the game for the run report: the game time of the first win, and the end of the run on a win when asked.</summary>
public sealed class RunRecorder : Component
{
    public bool StopOnWin { get; set; }
    public float? FirstWinSeconds { get; private set; }

    protected override void OnFrame()
    {
        if (FirstWinSeconds != null || GameManager.Instance is not { } game || game.levelsWonThisRun == 0) return;
        FirstWinSeconds = Time.Now;
        if (StopOnWin) Runtime.Current.RequestQuit();
    }
}
