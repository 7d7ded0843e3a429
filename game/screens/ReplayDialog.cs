using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Asks whether to restart the running level from zero progress.</summary>
public sealed class ReplayDialog : Panel
{
    public Transform body = null!;

    public void ShowDialog()
    {
    }

    public void HideDialog()
    {
    }

    public void ReplayGameAction()
    {
    }
}
