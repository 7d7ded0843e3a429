using Gearfall.Platform;
using static Gearfall.Game.UiBuilder;

namespace Gearfall.Game;

/// <summary>Builds the tutorial's place on the canvas: the layer that holds the hand, and its two lines of words.</summary>
public static class TutorialLayout
{
    /// <summary>Under the top card, above where the block comes to rest and the slots stand.</summary>
    const float FIELD_LINE_Y = 560f;
    /// <summary>Under the tutorial offer's card, above the decline button.</summary>
    const float OFFER_LINE_Y = -CardTemplate.HEIGHT / 2 - 110f;
    const float LINE_WIDTH = 900f;
    const float LINE_HEIGHT = 96f;
    const float LINE_FONT = 48f;

    /// <summary>The in-game screen's layer for the hand and the line, which its layout places under the MENU drop-down and
    /// the dialogs.</summary>
    public const string UNDER_DIALOGS = "TutorialUnder";

    public static Transform UnderDialogs(GamePlay screen) => screen.Transform.Find(UNDER_DIALOGS)!;

    /// <summary>The hand's layer (its parent is set here) and the lines, wired to the tutorial.</summary>
    public static void Build(Transform canvas, Transform underDialogs, GamePlay screen, TutorialManager tutorial)
    {
        var dialog = screen.powerUpDialog;
        var layer = Node(underDialogs, "TutorialLayer").Transform;
        tutorial.handParent = layer;

        var looks = Node(canvas, "TutorialLooks");
        var placing = looks.AddComponent<TutorialLayer>();
        placing.layer = layer;
        placing.underDialogs = underDialogs;
        placing.overOffer = Node(dialog.Transform, "TutorialOver").Transform;
        placing.dialog = dialog;

        var line = looks.AddComponent<TutorialLine>();
        line.tutorial = tutorial;
        line.screen = screen;
        line.fieldLine = Line(PinnedToTop(Node(underDialogs, "TutorialFieldLine", 0, FIELD_LINE_Y)));
        line.offerLine = Line(Node(dialog.body, "TutorialOfferLine", 0, OFFER_LINE_Y));
    }

    static Label Line(SceneObject backing)
    {
        var box = backing.AddComponent<Box>();
        box.Size = new System.Numerics.Vector2(LINE_WIDTH, LINE_HEIGHT);
        box.Color = UiPalette.Ink.WithAlpha(0.85f);
        box.CornerRadius = LINE_HEIGHT / 2;
        var label = Label(backing.Transform, "Text", 0, 0, LINE_WIDTH - 40, LINE_HEIGHT, "", LINE_FONT, UiPalette.White);
        backing.SetActive(false);
        return label;
    }
}
