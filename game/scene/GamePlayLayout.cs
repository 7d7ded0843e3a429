using System.Numerics;
using Gearfall.Platform;
using static Gearfall.Game.UiBuilder;

namespace Gearfall.Game;

/// <summary>Builds the in-game screen: the top bar with the level number and both bars, the menu with replay, and the marker layer.</summary>
public static class GamePlayLayout
{
    const float TOP_Y = 810f;

    /// <summary>The screen without its dialogs; the scene puts them under it so that they draw over the bars.</summary>
    public static GamePlay Build(Transform canvas)
    {
        var root = Node(canvas, "GamePlay");
        var screen = root.AddComponent<GamePlay>();

        screen.propsBuild = Node(root.Transform, "PropsBuild").Transform;
        screen.propsBuildImagePrefab = BuildMarker;

        var top = PinnedToTop(Node(root.Transform, "TopElements", 0, TOP_Y));
        screen.topElements = top.Transform;
        Box(top.Transform, "Panel", 0, 0, 1020, 250, UiPalette.Card, 40);
        screen.levelText = Label(top.Transform, "LevelText", 0, 70, 520, 90, "Level 1", 68, UiPalette.Ink);
        (screen.levelStreakPointSlider, screen.levelStreakPointImg) = Bar(top.Transform, "LevelBar", 0, -8, 820, 52, UiPalette.Progress);
        screen.levelProgressText = Label(screen.levelStreakPointSlider.Transform, "Progress", 0, 0, 820, 52, "", 36, UiPalette.Ink);
        Picture(top.Transform, "CoinIcon", -370, -84, 64, 64, CoinPicture);
        (screen.coinStreakPointSlider, screen.coinStreakPointImg) = Bar(top.Transform, "CoinBar", -20, -84, 580, 34, UiPalette.Coin);
        var glow = screen.coinStreakPointSlider.Owner.AddComponent<StreakBarGlow>();
        glow.screen = screen;
        glow.bar = screen.coinStreakPointSlider.Transform;
        glow.glow = Box(glow.bar, "Glow", 0, 0, 600, 52, UiPalette.Glow.WithAlpha(0f), 26);
        Box(top.Transform, "OffersBadge", 360, -84, 110, 64, UiPalette.Accent, 32);
        screen.cachedPowerUpText = Label(top.Transform, "OffersText", 360, -84, 110, 64, "0", 44, UiPalette.White);
        Button(top.Transform, "MenuButton", 430, 70, 140, 84, "MENU", UiPalette.Accent, screen.SettingAction);
        // The hidden tap areas keep to the left edge, away from where pictures fall in and get tapped.
        Button(top.Transform, "CheatArea", -465, 70, 90, 110, "", Color.Clear, screen.CheatButtonEvent);

        // Outside the top bar, so that the bar can be brought back once hidden.
        PinnedToTop(Button(root.Transform, "TopBarToggle", -465, TOP_Y - 84, 90, 80, "", Color.Clear, screen.HideUIElements).Owner);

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
    /// <remarks>The picture is a faded ghost in an accent ring with a "Tap to build" tag, so that a marker never
    /// reads as a weapon already standing on its slot.</remarks>
    static SceneObject BuildMarker()
    {
        var marker = new SceneObject("PropsBuildImage");
        var ring = marker.AddComponent<Box>();
        ring.Size = new Vector2(320, 320);
        ring.Color = UiPalette.Accent.WithAlpha(0.45f);
        ring.CornerRadius = 160;
        Box(marker.Transform, "Disc", 0, 0, 280, 280, UiPalette.White.WithAlpha(0.6f), 140);
        var image = Node(marker.Transform, "Picture").AddComponent<Image>();
        image.Color = UiPalette.White.WithAlpha(0.6f);
        Box(marker.Transform, "Tag", 0, -185, 300, 64, UiPalette.Accent, 32);
        Label(marker.Transform, "TagText", 0, -185, 300, 64, "Tap to build", 34, UiPalette.White);
        var button = marker.AddComponent<Button>();
        button.Color = Color.Clear;
        button.TakesInput = true;
        var component = marker.AddComponent<PropsBuildImage>();
        component.image = image;
        component.button = button;
        return marker;
    }
}
