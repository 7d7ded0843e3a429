using System.Numerics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>
/// The game started from the splash with ads simulated and the pacing lowered through the remote configuration: every
/// interstitial placement reaches the facade with the level from the place that asks, and every ad shown is logged.
/// Requests are spaced past the 3-second throttle of the ad events, and each is made with an ad loaded.
/// </summary>
public sealed class AdPlacementTests : IDisposable
{
    SimulatedAdsKit? _kit;

    public void Dispose() => _kit?.Dispose();


    (GameHarness Game, SimulatedAdsKit Kit) Start(bool cheatInter)
    {
        // The remote settings arrive off the main loop: the game must start with them.
        var game = new GameHarness(GameHarness.AtLevel(2), fromSplash: true, kitReady: () => RemoteConfig.CONFIG.timeStartToShowBanner == 0,
            setUp: () => _kit = new SimulatedAdsKit(new Dictionary<string, string>
            {
                ["timeStartToShowInterstitial"] = "0",
                ["timeBetweenShowInterstitial"] = "0",
                ["timeStartToShowBanner"] = "0",
                ["timeBetweenShowInterWhenTouch"] = "5",
                ["enableCheatInter"] = cheatInter ? "true" : "false",
            }));
        game.StartPlaying();
        Assert.Equal(cheatInter, RemoteConfig.CONFIG.enableCheatInter);
        ReadyForTheNextAd(game);
        return (game, _kit!);
    }

    /// <summary>The last ad closed, the next one loaded and the throttle of the ad events past.</summary>
    static void ReadyForTheNextAd(GameHarness game)
    {
        Assert.True(game.Until(() => !SimulatedAdsKit.AdShowing, 10f), "an ad stayed up");
        float since = game.Runtime.Time.UnscaledTime;
        Assert.True(game.Until(() => VeltoAdsSdk.IsInterstitialReady() && game.Runtime.Time.UnscaledTime - since > 3.2f, 10f), "no interstitial loaded");
    }

    static void Touch(GameHarness game, Vector2 at)
    {
        game.Runtime.Input.RawTouches = new[] { new Touch(0, at) };
        game.Frames(1);
        game.Runtime.Input.RawTouches = Array.Empty<Touch>();
        game.Frames(1);
    }

    static Button ButtonAt(string path) => SceneObject.FindByName("Canvas")!.Transform.Find(path)!.Owner.GetComponent<Button>()!;

    static void WinAndShowTheNextLevelButton(GameHarness game)
    {
        // No offer opens on the way: a tap meant for a tile would land on a card.
        game.Screen.numberOfCoinStreakPoint = 1_000_000;
        Assert.True(game.TapUntil(() => game.State == GameState.FINISHED, 240f), "the level was not won");
        var button = game.Manager.uiManager.winDialog.nextLevelBtn;
        Assert.True(game.Until(() => !SimulatedAdsKit.AdShowing && button.LocalScale.X > 0.99f, 15f), "no next-level button");
    }

    [Fact]
    public void WithoutTheCheatEveryPlacementOfAPlayedLevelAsksWithItsLevelAndEveryAdShownIsLogged()
    {
        var (game, kit) = Start(cheatInter: false);

        // A mouse is not a touch: pressing for longer than the touch interval asks for nothing. (On the left wall, where
        // no tile is, so no coin streak fills and the level is not won before the other placements are tried.)
        var onTheWall = new Vector2(8f, Camera.Main!.ScreenHeight / 2f);
        float until = game.Runtime.Time.Time + 6f;
        while (game.Runtime.Time.Time < until) { game.Press(onTheWall); game.Frames(4); }
        Assert.Empty(kit.Requests);
        Assert.Equal(GameState.PLAYING, game.State);

        Touch(game, new Vector2(270, 400));
        game.Frames(2);
        Assert.True(SimulatedAdsKit.AdShowing);
        ReadyForTheNextAd(game);

        // The level-start offer is up: its card, then the slot marker it brings.
        game.Tap(game.Screen.powerUpDialog.cards![0].GetComponent<Button>()!);
        ReadyForTheNextAd(game);
        game.Tap(game.Screen._towerBuilds[0].button);
        ReadyForTheNextAd(game);

        game.Tap(ButtonAt("GamePlay/TopElements/MenuButton"));
        game.Seconds(0.3f);
        game.Tap(ButtonAt("GamePlay/Settings/ReplayButton"));
        game.Seconds(0.4f);
        game.Tap(game.Screen.replayDialog.body.Owner.Transform.Find("ReplayButton")!.Owner.GetComponent<Button>()!);
        ReadyForTheNextAd(game);
        game.DeclineOffer();

        WinAndShowTheNextLevelButton(game);
        Assert.Equal(3, game.Manager.data.currentLevel);
        ReadyForTheNextAd(game);
        game.Tap(game.Manager.uiManager.winDialog.nextLevelBtn.Owner.GetComponent<Button>()!);
        ReadyForTheNextAd(game);

        var expected = new[]
        {
            "GamePlay_GameScreen_Touch level=2",
            "GamePlay_PowerUpDialog_Card level=2",
            "GamePlay_BuildWeaponBtn level=2",
            "GamePlay_ReplayDialog_ReplayBtn level=2",
            "GamePlay_WinDialog_NextLevelBtn level=3",
        };
        Assert.Equal(expected, kit.Requests);
        Assert.Equal(expected.Select(r => "INTERSTITIAL SHOW " + r), kit.LogAds());
    }

    [Fact]
    public void WithTheCheatTheWinItselfAsksAndTheNextLevelButtonDoesNot()
    {
        var (game, kit) = Start(cheatInter: true);

        WinAndShowTheNextLevelButton(game);
        ReadyForTheNextAd(game);
        game.Tap(game.Manager.uiManager.winDialog.nextLevelBtn.Owner.GetComponent<Button>()!);
        Assert.Equal(GameState.LOADING, game.State);
        game.Seconds(2f);

        Assert.Equal(new[] { "GamePlay_EndGame level=2" }, kit.Requests);
        Assert.Equal(new[] { "INTERSTITIAL SHOW GamePlay_EndGame level=2" }, kit.LogAds());
    }

    [Fact]
    public void ARewardedCardAsksForItsVideoWithTheLevelAndIsGrantedWhenTheVideoHasRunItsCourse()
    {
        var (game, kit) = Start(cheatInter: false);
        game.DeclineOffer();
        ReadyForTheNextAd(game);
        Assert.True(game.Until(VeltoAdsSdk.IsRewardedReady, 10f), "no rewarded video loaded");
        var level = game.Manager.currentLevelScript!;
        foreach (var tower in level.towers) tower.isHaveProps = true;
        level.nTower = level.maxTower;
        int blocks = level.maxBlockOnScreen;
        // With nothing built and no free slot, the rewarded offer holds the spawn-rate card alone.
        game.Screen.powerUpDialog.ShowRewardPowerUpDialog();
        game.Seconds(0.3f);
        var card = Assert.Single(game.Screen.powerUpDialog.cards!);
        // A video is ready: the title and the card say it plays first.
        Assert.Equal(PowerUpDialog.VIDEO_BONUS_TITLE, game.Screen.powerUpDialog.title!.Text);
        Assert.True(card.adsIcon.Owner.ActiveSelf && card.rewardedCaption.Owner.ActiveSelf);
        Assert.Equal(Card.VIDEO_FIRST_CAPTION, card.rewardedCaption.Text);
        game.Tap(card.GetComponent<Button>()!);
        Assert.Equal(new[] { "GamePlay_FreeUpgradeDialog_UpgradeCard level=2" }, kit.Requests);
        Assert.True(game.Until(() => SimulatedAdsKit.AdShowing, 2f), "no video came up");
        Assert.Equal(blocks, level.maxBlockOnScreen);
        Assert.True(game.Until(() => !SimulatedAdsKit.AdShowing, 15f), "the video never ended");
        game.Seconds(0.3f);
        Assert.False(game.Screen.powerUpDialog.Owner.ActiveSelf);
        Assert.True(level.maxBlockOnScreen > blocks, "the card was not granted");
    }

    [Fact]
    public void TheBannerShowsAtTheBottomOfTheGameFromItsStartTime()
    {
        var (game, _) = Start(cheatInter: false);
        game.Frames(1);

        var camera = Camera.Main!;
        var strip = game.Runtime.DrawList.Overlay.Where(d => d.Kind == UiKind.Rect).MaxBy(d => d.Width * d.Height);
        Assert.Equal(VeltoAdsSdk.GetBannerSize(), new Vector2(strip.Width, strip.Height));
        Assert.Equal(((camera.ScreenWidth - 320) / 2f, 0f), (strip.X, strip.Y));
    }
}
