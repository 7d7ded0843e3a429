using System.Numerics;
using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>What the built-in player presses in the game's choices: the tutorial hand's point, a card of an offer (builds
/// first while a slot is free), a slot marker in build mode, or the decline button of an offer with nothing it wants.
/// Of the build cards it takes one of a weapon that reaches tiles wherever they rest when one is offered, as a person soon
/// learns to: a saw or a flame thrower cuts only what comes to it, and pictures resting out of its way wait for taps.</summary>
public sealed class OfferChooser(bool takeBuilds, bool takeUpgrades = true)
{
    static readonly string[] Reaching = { nameof(Weapon.Laser), nameof(Weapon.Lightning), nameof(Weapon.Shooter) };

    /// <summary>Cards taken that upgrade (spawn-rate cards included).</summary>
    public int UpgradesTaken { get; private set; }

    /// <summary>True while the card dialog is up: nothing else may be pressed, or a tap meant for a tile behind it
    /// would land on a card.</summary>
    public bool DialogUp => GamePlay.Instance is { Exists: true } screen && screen.powerUpDialog.Owner.ActiveSelf;

    /// <summary>The screen point to press next, or null when no choice is waiting (or the dialog is still popping in).</summary>
    public Vector2? NextPress(Camera camera)
    {
        if (GamePlay.Instance is not { Exists: true } screen) return null;
        var dialog = screen.powerUpDialog;
        // The tutorial hand points at a card to build: a player who takes no builds declines it like any other.
        if ((takeBuilds || !dialog.Owner.ActiveSelf) && HandPoint(camera) is { } hand) return hand;
        if (dialog.Owner.ActiveSelf)
        {
            // Wait until it has popped in: a card still growing is not where it will be.
            if (dialog.body.LocalScale.X < 0.99f) return null;
            return CardPoint(dialog) ?? Centre(dialog.body.Owner.Find("NoThanksButton")?.GetComponent<Button>());
        }
        foreach (var marker in screen._towerBuilds)
            if (marker.Exists && marker.button.Interactable) return Centre(marker.button);
        return null;
    }

    static Vector2? HandPoint(Camera camera)
    {
        if (TutorialManager.Instance is not { Exists: true } tutorial || tutorial.showTutorialHand is not { isShow: true } hand) return null;
        // The build guidance points at slots; the markers there take the press.
        if (GamePlay.Instance._towerBuilds.Count > 0) return null;
        var screen = camera.WorldToScreenPoint(hand.curPos);
        return new Vector2(screen.X, screen.Y);
    }

    Vector2? CardPoint(PowerUpDialog dialog)
    {
        if (dialog.cards == null || dialog.cards.Count == 0) return null;
        Card? pick = null;
        foreach (var card in dialog.cards)
        {
            if (!card.Exists) continue;
            bool build = card.type == PowerUp.BUILD_TYPE;
            if (build ? !takeBuilds : !takeUpgrades) continue;
            if (pick == null || (build && pick.type != PowerUp.BUILD_TYPE)
                || (build && Reaches(card) && !Reaches(pick))) pick = card;
        }
        if (pick == null) return null;
        if (pick.type != PowerUp.BUILD_TYPE) UpgradesTaken++;
        return Centre(pick.GetComponent<Button>());
    }

    static bool Reaches(Card card) => Array.IndexOf(Reaching, card.propsName) >= 0;

    static Vector2? Centre(Widget? widget)
    {
        if (widget == null) return null;
        var (x, y, w, h) = widget.ScreenRect;
        return new Vector2(x + w / 2, y + h / 2);
    }
}
