/*
 * Builds four panels in code: each public method hangs a node under the canvas, adds the panel's
 * component to it and fills it with boxes, labels and controls. What the component needs later is
 * stored in its fields, and button clicks are bound to its methods. Where there is a shade it is
 * added first, because later children draw over earlier ones. The loading screen is returned
 * active, while the win, replay and debug panels are switched off as the last step and wait to be
 * shown.
 */
using Gearfall.Platform;
using static Gearfall.Game.UiBuilder;

namespace Gearfall.Game;

/// <summary>Builds the loading screen, the win and replay dialogs and the debug panel.</summary>
public static class DialogLayouts
{
    public static LoadingScene Loading(Transform canvas)
    {
        var root = Node(canvas, "LoadingScene");
        var panel = root.AddComponent<LoadingScene>();
        panel.loadingFill = TitleCard.Build(root.Transform);
        // Up from the scene's first frame: until the level is loaded there is nothing right to show under it.
        return panel;
    }

    public static WinDialog Win(Transform canvas)
    {
        var root = Node(canvas, "WinDialog");
        var dialog = root.AddComponent<WinDialog>();
        // Lighter than other dims: the field's final crumble is part of the win.
        Shade(root.Transform, UiPalette.LightDim);
        Box(root.Transform, "Body", 0, 0, 840, 880, UiPalette.Card, 56);
        dialog.title = Label(root.Transform, "Title", 0, 320, 760, 120, "Level complete!", 76, UiPalette.Ink);
        Picture(root.Transform, "Coin", 0, 160, 170, 170, CoinPicture);
        // WinFigures sits on the canvas's object, not on root, so switching root off below does
        // not switch off the object that carries it.
        var figures = canvas.Owner.AddComponent<WinFigures>();
        figures.dialog = dialog;
        figures.time = Figure(root.Transform, "Time", -265, "time");
        figures.tiles = Figure(root.Transform, "Tiles", 0, "tiles broken");
        figures.weapons = Figure(root.Transform, "Weapons", 265, "weapons built");
        dialog.nextLevelBtn = Button(root.Transform, "NextLevelButton", 0, -300, 500, 150, "Next level", UiPalette.Progress, dialog.NextLevel).Transform;
        root.SetActive(false);
        return dialog;
    }

    /// <summary>One of the win's figures: the number, and what it counts under it.</summary>
    static Label Figure(Transform parent, string name, float x, string caption)
    {
        // The callers pass x of -265, 0 and 265 and the labels are 260 wide, so neighbours stay 5
        // apart and the row spans -395 to 395, inside the 840 wide body.
        var figure = Node(parent, name, x, -20);
        Label(figure.Transform, "Caption", 0, -55, 260, 50, caption, 34, UiPalette.SoftInk);
        // The number's label alone is returned, empty until a text is set on it; the caption is
        // fixed here.
        return Label(figure.Transform, "Value", 0, 15, 260, 80, "", 64, UiPalette.Ink);
    }

    public static ReplayDialog Replay(Transform canvas)
    {
        var root = Node(canvas, "ReplayDialog");
        var dialog = root.AddComponent<ReplayDialog>();
        Shade(root.Transform, UiPalette.Dim);
        // Card, texts and buttons hang under this node and the shade does not, so moving or
        // scaling dialog.body leaves the dim as it is.
        var body = Node(root.Transform, "Body");
        dialog.body = body.Transform;
        Box(body.Transform, "Card", 0, 0, 820, 640, UiPalette.Card, 56);
        Label(body.Transform, "Title", 0, 200, 760, 110, "Replay level?", 72, UiPalette.Ink);
        Label(body.Transform, "Text", 0, 80, 760, 80, "The level starts over from zero.", 40, UiPalette.SoftInk);
        Button(body.Transform, "ReplayButton", 0, -90, 460, 140, "Replay", UiPalette.Progress, dialog.ReplayGameAction);
        Button(body.Transform, "CloseButton", 0, -240, 460, 110, "Cancel", UiPalette.Quiet, dialog.HideDialog);
        root.SetActive(false);
        return dialog;
    }

    /// <summary>The debug panel: a level list that jumps on choice, the remove-ads toggle, a card list with its button.</summary>
    public static Cheat Cheat(Transform canvas, PowerUpDialog powerUpDialog)
    {
        var root = Node(canvas, "Cheat");
        var panel = root.AddComponent<Cheat>();
        panel.powerUpDialog = powerUpDialog;
        Shade(root.Transform, UiPalette.Dim);
        Box(root.Transform, "Body", 0, 0, 900, 1000, UiPalette.Card, 48);
        Label(root.Transform, "Title", 0, 400, 800, 100, "Debug", 70, UiPalette.Ink);
        panel.levelDropdown = List(root.Transform, "LevelList", 260);
        // A choice in this list acts at once, and the handler passes no value on to LoadLevel; the
        // card list below gets no such handler and is applied through its own button.
        panel.levelDropdown.ValueChanged += _ => panel.LoadLevel();
        Label(root.Transform, "RemoveAdsCaption", -170, 120, 400, 80, "Remove ads:", 44, UiPalette.Ink);
        panel.removeAdsStatus = Label(root.Transform, "RemoveAdsStatus", 60, 120, 120, 80, "Off", 44, UiPalette.Ink);
        Button(root.Transform, "RemoveAdsButton", 270, 120, 200, 90, "Toggle", UiPalette.Accent, panel.RemoveAdsAction);
        panel.cardDropdown = List(root.Transform, "CardList", -40);
        Button(root.Transform, "ApplyButton", 0, -170, 400, 110, "Apply card", UiPalette.Progress, panel.CheatUpgradeAction);
        panel.statusText = Label(root.Transform, "Status", 0, -280, 600, 80, "", 48, UiPalette.Ink);
        Button(root.Transform, "CloseButton", 0, -400, 360, 100, "Close", UiPalette.Quiet, panel.Hide);
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Centred at x 0 and 760 wide, to fit the debug panel's 900 wide body. No options are added
    /// here, so the list comes back without entries of its own.
    /// </summary>
    static Dropdown List(Transform parent, string name, float y)
    {
        var list = Node(parent, name, 0, y).AddComponent<Dropdown>();
        list.Size = new System.Numerics.Vector2(760, 100);
        list.Color = UiPalette.Track;
        list.TextColor = UiPalette.Ink;
        return list;
    }
}
