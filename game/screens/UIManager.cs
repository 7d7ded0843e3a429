/*
 * Tracks the current panel and shows the one asked for; the win dialog opens over the game screen,
 * which is not hidden for it.
 */
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Switches between the in-game screen and the win dialog.</summary>
public sealed class UIManager : Component
{
    public const int GAME_PLAY = 1;
    public const int WIN_DIALOG = 2;

    public GamePlay gamePlay = null!;
    public WinDialog winDialog = null!;
    public Panel? currentPanel;

    public void SetScreen(int screenId)
    {
        if (currentPanel != null && currentPanel != gamePlay && screenId == GAME_PLAY)
        {
            currentPanel.Hide();
            currentPanel = gamePlay;
        }
        else if (screenId == WIN_DIALOG) currentPanel = winDialog;
        else if (screenId == GAME_PLAY) currentPanel = gamePlay;
        // An unknown id shows the current panel again, if there is one.
        currentPanel?.Show();
    }
}
