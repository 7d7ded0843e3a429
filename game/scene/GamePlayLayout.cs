using System.Numerics;
using Gearfall.Platform;
using static Gearfall.Game.UiBuilder;

namespace Gearfall.Game;

/// <summary>Builds the in-game screen: the top bar with the level number and both bars, the menu with replay, and the marker layer.</summary>
public static class GamePlayLayout
{
    const float TOP_Y = 810f;
    /// <summary>The coin streak and the waiting cards, and the captions under them, in the top card.</summary>
    const float ROW_Y = -52f;
    const float CAPTION_Y = -105f;
    const float CAPTION_FONT = 34f;
    public const float MARKER_SIZE = 320f;
    /// <summary>The marker's tag sits on the top edge of its ring.</summary>
    public const float TAG_Y = MARKER_SIZE / 2 - 10f;

    /// <summary>The screen without its dialogs; the scene puts them under it so that they draw over the bars.</summary>
    public static GamePlay Build(Transform canvas)
    {
        var root = Node(canvas, "GamePlay");
        var screen = root.AddComponent<GamePlay>();

        screen.propsBuild = Node(root.Transform, "PropsBuild").Transform;
        screen.propsBuildImagePrefab = BuildMarker;

        var top = PinnedToTop(Node(root.Transform, "TopElements", 0, TOP_Y));
        screen.topElements = top.Transform;
        Box(top.Transform, "Panel", 0, 0, 1020, 290, UiPalette.Card, 40);
        screen.levelText = Label(top.Transform, "LevelText", 0, 95, 520, 80, "Level 1", 62, UiPalette.Ink);
        (screen.levelStreakPointSlider, screen.levelStreakPointImg) = Bar(top.Transform, "LevelBar", 0, 20, 840, 50, UiPalette.Progress);
        screen.levelProgressText = Label(screen.levelStreakPointSlider.Transform, "Progress", 0, 0, 840, 50, "", 34, UiPalette.Ink);
        // Each counter of the bottom row says what it counts, for a first-time player.
        Picture(top.Transform, "CoinIcon", -445, ROW_Y, 60, 60, CoinPicture);
        (screen.coinStreakPointSlider, screen.coinStreakPointImg) = Bar(top.Transform, "CoinBar", -170, ROW_Y, 500, 34, UiPalette.Coin);
        Label(top.Transform, "CoinBarCaption", -170, CAPTION_Y, 520, 40, "coins to the next card", CAPTION_FONT, UiPalette.SoftInk);
        var glow = screen.coinStreakPointSlider.Owner.AddComponent<StreakBarGlow>();
        glow.screen = screen;
        glow.bar = screen.coinStreakPointSlider.Transform;
        glow.glow = Box(glow.bar, "Glow", 0, 0, 520, 52, UiPalette.Glow.WithAlpha(0f), 26);
        Box(top.Transform, "OffersBadge", 330, ROW_Y, 110, 60, UiPalette.Accent, 30);
        screen.cachedPowerUpText = Label(top.Transform, "OffersText", 330, ROW_Y, 110, 60, "0", 44, UiPalette.White);
        Label(top.Transform, "OffersCaption", 330, CAPTION_Y, 300, 40, "cards waiting", CAPTION_FONT, UiPalette.SoftInk);
        Button(top.Transform, "MenuButton", 430, 95, 140, 84, "MENU", UiPalette.Accent, screen.SettingAction);
        // The hidden tap areas keep to the left edge, away from where pictures fall in and get tapped.
        Button(top.Transform, "CheatArea", -465, 95, 90, 100, "", Color.Clear, screen.CheatButtonEvent);

        // Outside the top bar, so that the bar can be brought back once hidden.
        PinnedToTop(Button(root.Transform, "TopBarToggle", -465, TOP_Y + ROW_Y, 90, 80, "", Color.Clear, screen.HideUIElements).Owner);

        // The tutorial's hand and line: over the field and its markers, under the MENU drop-down and every dialog.
        Node(root.Transform, TutorialLayout.UNDER_DIALOGS);

        var blur = Box(root.Transform, "Blur", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight, UiPalette.Dim);
        blur.TakesInput = true;
        blur.Owner.AddComponent<ScreenFill>();
        blur.Owner.SetActive(false);
        screen.blur = blur.Transform;

        var settings = PinnedToTop(Node(root.Transform, "Settings", 300, TOP_Y - 450));
        settings.Transform.LocalScale = new Vector3(1, 0, 1);
        screen.settingElement = settings.Transform;
        screen.settingBounds = Box(settings.Transform, "Bounds", 0, 0, 440, 580, UiPalette.Card, 36);
        Toggle(settings.Transform, "SoundToggle", 205, "Sound", () => SoundBoard.SoundOn, SoundBoard.SetSoundOn);
        Toggle(settings.Transform, "MusicToggle", 75, "Music", () => SoundBoard.MusicOn, SoundBoard.SetMusicOn);
        Button(settings.Transform, "ReplayButton", 0, -60, 360, 110, "Replay", UiPalette.Progress, () =>
        {
            screen.SettingAction();
            screen.ShowReplayDialog();
        });
        Button(settings.Transform, "CloseButton", 0, -200, 360, 100, "Back", UiPalette.Quiet, screen.SettingAction);
        return screen;
    }

    /// <summary>An on/off switch whose caption says its state; it reads the state afresh whenever it is drawn.</summary>
    static void Toggle(Transform parent, string name, float y, string what, Func<bool> isOn, Action<bool> set)
    {
        var button = Button(parent, name, 0, y, 360, 110, what, UiPalette.Accent, () => set(!isOn()));
        var caption = button.Owner.GetComponentInChildren<Label>()!;
        // Both captions made once: the caption is read every frame.
        string on = $"{what}: On", off = $"{what}: Off";
        button.Owner.AddComponent<ToggleCaption>().Bind(caption, () => isOn() ? on : off, () => isOn() ? UiPalette.Accent : UiPalette.Quiet, button);
    }

    /// <summary>The slot marker template: the weapon's picture as a button, on a soft disc that says "here".</summary>
    /// <remarks>The picture is a faded ghost in an accent ring with a "Tap to build" tag above it (where neither the
    /// tutorial's hand, which hangs below its fingertip, nor the marker of a slot below covers it), so that a marker never
    /// reads as a weapon already standing on its slot.</remarks>
    static SceneObject BuildMarker()
    {
        var marker = new SceneObject("PropsBuildImage");
        var rect = Node(marker.Transform, "Rect");
        var ring = rect.AddComponent<Box>();
        ring.Size = new Vector2(MARKER_SIZE, MARKER_SIZE);
        ring.Color = UiPalette.Accent.WithAlpha(0.45f);
        ring.CornerRadius = MARKER_SIZE / 2;
        Box(rect.Transform, "Disc", 0, 0, 280, 280, UiPalette.White.WithAlpha(0.6f), 140);
        var image = Node(rect.Transform, "Picture").AddComponent<Image>();
        image.Color = UiPalette.White.WithAlpha(0.6f);
        Box(rect.Transform, "Tag", 0, TAG_Y, 300, 64, UiPalette.Accent, 32);
        Label(rect.Transform, "TagText", 0, TAG_Y, 300, 64, "Tap to build", 34, UiPalette.White);
        var button = rect.AddComponent<Button>();
        button.Color = Color.Clear;
        button.TakesInput = true;
        var component = marker.AddComponent<PropsBuildImage>();
        component.image = image;
        component.button = button;
        component.rectTransform = rect.Transform;
        return marker;
    }
}
