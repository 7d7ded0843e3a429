using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Keeps the tutorial's hand drawn over the card dialog while it points into the tutorial offer, and under every
/// dialog otherwise, so that a hand still showing on the field never covers a later dialog.</summary>
public sealed class TutorialLayer : Component
{
    /// <summary>The node holding the hand.</summary>
    public Transform layer = null!;
    /// <summary>A node of the in-game screen drawn before its dialogs.</summary>
    public Transform underDialogs = null!;
    /// <summary>A node of the card dialog drawn after its cards.</summary>
    public Transform overOffer = null!;
    public PowerUpDialog dialog = null!;

    protected override void OnFrame() => Place();

    public void Place()
    {
        var parent = dialog.isTutorial && dialog.Owner.ActiveSelf ? overOffer : underDialogs;
        if (layer.Parent != parent) layer.SetParent(parent, keepWorld: false);
    }
}
