using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The tutorial's words: one short line for what the hand is showing, under the top card while the hand is on
/// the field, and under the card while it points at the tutorial offer.</summary>
public sealed class TutorialLine : Component
{
    public const string BREAK_BLOCK = "Tap the picture to break it";
    public const string PICK_CARD = "Pick a card";
    public const string BUILD = "Tap a slot to build";

    public TutorialManager tutorial = null!;
    public GamePlay screen = null!;
    /// <summary>Each a label on its own backing, which is shown and hidden with it.</summary>
    public Label fieldLine = null!;
    public Label offerLine = null!;

    protected override void OnFrame()
    {
        var stage = tutorial.Stage;
        // After "No thanks" the hand still shows the slots, but with nothing to build there it says nothing.
        string field = stage switch
        {
            TutorialStage.BreakBlock => BREAK_BLOCK,
            TutorialStage.Build when screen.isShowingBuildWeapon => BUILD,
            _ => "",
        };
        Show(fieldLine, field);
        Show(offerLine, stage == TutorialStage.PickCard ? PICK_CARD : "");
    }

    static void Show(Label line, string text)
    {
        var backing = line.Transform.Parent!.Owner;
        bool shown = text.Length > 0;
        if (backing.ActiveSelf != shown) backing.SetActive(shown);
        if (shown && line.Text != text) line.Text = text;
    }
}
