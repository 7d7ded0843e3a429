using Gearfall.Platform;
using static Gearfall.Game.UiBuilder;

namespace Gearfall.Game;

/// <summary>Builds the card-choice dialog: a dim layer, a title, the card places and the decline button.</summary>
public static class PowerUpDialogLayout
{
    const float THREE_APART = 340f;
    const float TWO_APART = 190f;
    const float ROW_GAP = 40f;
    const float TITLE_GAP = 125f;
    /// <summary>Each offer taken makes the next one cost this many times the coins: the first cards come soon and change the
    /// level, later ones come seldom enough that the level stays play rather than a row of dialogs.</summary>
    public const float COIN_UP_PERCENT = 2f;

    public static PowerUpDialog Build(Transform gamePlay)
    {
        var root = Node(gamePlay, "PowerUpDialog");
        var dialog = root.AddComponent<PowerUpDialog>();
        dialog.gamePlay = gamePlay.Owner.GetComponent<GamePlay>()!;
        dialog.coinUpPercent = COIN_UP_PERCENT;
        Shade(root.Transform, UiPalette.Dim);
        var body = Node(root.Transform, "Body");
        dialog.body = body.Transform;
        var title = Label(body.Transform, "Title", 0, 0, 1000, 110, PowerUpDialog.TITLE, 78, UiPalette.White);
        dialog.title = title;

        var cards = Node(body.Transform, "Cards");
        var positions = Node(cards.Transform, "Positions");
        var three = Node(positions.Transform, "ThreeCards");
        Node(three.Transform, "Left", -THREE_APART, 0);
        Node(three.Transform, "Center", 0, 0);
        Node(three.Transform, "Right", THREE_APART, 0);
        var two = Node(positions.Transform, "TwoCards");
        Node(two.Transform, "Left", -TWO_APART, 0);
        Node(two.Transform, "Right", TWO_APART, 0);
        Node(positions.Transform, "OneCard", 0, 0);
        dialog.cardParent = Node(cards.Transform, "CardParent").Transform;
        dialog.secondRowDrop = CardTemplate.HEIGHT + ROW_GAP;
        var above = title.Owner.AddComponent<TitleAboveCards>();
        above.cards = dialog.cardParent;
        above.gap = TITLE_GAP;

        Button(body.Transform, "NoThanksButton", 0, -640, 420, 110, "No thanks", UiPalette.Quiet, dialog.NoThanksBtnAction);
        root.SetActive(false);
        return dialog;
    }
}
