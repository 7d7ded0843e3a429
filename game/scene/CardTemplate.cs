using System.Numerics;
using Gearfall.Platform;
using static Gearfall.Game.UiBuilder;

namespace Gearfall.Game;

/// <summary>Builds "Prefabs/Card/Card": a white card whose whole face is its button, with the card's art, what it does in
/// large letters, the weapon it is for below, and a video badge for rewarded cards.</summary>
public static class CardTemplate
{
    public const float WIDTH = 300f;
    public const float HEIGHT = 430f;

    public static void Register() => Resources.Register(ResourcePaths.CARD_PATH, Build);

    static SceneObject Build()
    {
        var root = new SceneObject("Card");
        var button = root.AddComponent<Button>();
        button.Size = new Vector2(WIDTH, HEIGHT);
        button.Color = UiPalette.Card;
        button.CornerRadius = 36;
        var card = root.AddComponent<Card>();
        button.Clicked += card.OnAction;

        Box(root.Transform, "ArtBack", 0, 70, 220, 220, UiPalette.Sky, 28);
        var art = Node(root.Transform, "WeaponUpgradeImage", 0, 70).AddComponent<Image>();
        art.Size = new Vector2(190, 190);
        card.weaponUpgradeImage = art;
        // What it does, in figures, on a strip across the foot of the art.
        Box(root.Transform, "WhatItDoesStrip", 0, -35, WIDTH - 16, 52, UiPalette.Ink.WithAlpha(0.85f), 26);
        card.whatItDoesText = Label(root.Transform, "WhatItDoesText", 0, -35, WIDTH - 24, 52, "", 30, UiPalette.White);
        card.upgradeTypeText = Label(root.Transform, "UpgradeTypeText", 0, -95, WIDTH - 20, 70, "", 42, UiPalette.Ink);
        card.weaponNameText = Label(root.Transform, "WeaponNameText", 0, -160, WIDTH - 20, 50, "", 34, UiPalette.SoftInk);

        var ads = Node(root.Transform, "AdsIcon", WIDTH / 2 - 50, HEIGHT / 2 - 40);
        Box(ads.Transform, "Badge", 0, 0, 86, 56, UiPalette.Coin, 22);
        Label(ads.Transform, "Play", 0, 0, 86, 56, "AD", 34, UiPalette.Ink);
        card.adsIcon = ads.Transform;
        card.rewardedCaption = Label(root.Transform, "RewardedCaption", 0, -HEIGHT / 2 - 40, WIDTH + 40, 56, "", 32, UiPalette.White);
        card.rewardedCaption.Owner.SetActive(false);

        var watch = Node(root.Transform, "WatchRewardBtn", 0, -HEIGHT / 2 - 50).AddComponent<Image>();
        watch.Size = new Vector2(WIDTH, 70);
        watch.Color = UiPalette.Coin;
        watch.Transform.LocalScale = Vector3.Zero;
        card.watchRewardBtn = watch;
        return root;
    }
}
