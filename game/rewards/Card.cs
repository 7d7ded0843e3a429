using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>One card of the power-up dialog: tapped, it upgrades a weapon kind or starts building one; a card of the
/// rewarded offer asks for a video first.</summary>
public sealed class Card : Component
{
    const float WATCH_BUTTON_SECONDS = 0.1f;

    public PowerUpDialog _powerUpDialog = null!;
    public Label? title1, title2;
    public Image? boxImage, propsImage;
    public Image? watchRewardBtn;
    public Image? smallIcon;
    public Picture? iconBuild, iconUpgrade;
    public int align;
    public string propsName = "";
    public string type = "";
    public string upgradeType = "";
    public bool isFreeUp;
    public bool isNewGame;
    public bool isTutorial;
    public Label upgradeTypeText = null!;
    /// <summary>Which weapon the card is for, so a card reads at a glance.</summary>
    public Label weaponNameText = null!;
    /// <summary>What the card does in figures: how much it adds and how far the stat has gone.</summary>
    public Label? whatItDoesText;
    public Image weaponUpgradeImage = null!;
    public Transform adsIcon = null!;
    public bool isAds;
    /// <summary>Under a rewarded card: what taking it costs.</summary>
    public Label rewardedCaption = null!;

    public const string FREE_CAPTION = "Free: tap to take";
    public const string VIDEO_FIRST_CAPTION = "A video plays first";

    public void InitCardData(string upgradeTypeText, string weaponName, string type, string upgradeType, Picture? weaponUpgradeSprite,
        PowerUpDialog powerUpDialog, bool isNewGame, bool isAds)
    {
        this.upgradeTypeText.Text = type == PowerUp.BUILD_TYPE ? PowerUp.BUILD_TYPE : upgradeTypeText;
        weaponNameText.Text = WeaponNames.Shown(weaponName);
        if (whatItDoesText != null) whatItDoesText.Text = CardWords.For(weaponName, type, upgradeType);
        propsName = weaponName;
        this.type = type;
        this.upgradeType = upgradeType;
        weaponUpgradeImage.Picture = weaponUpgradeSprite;
        _powerUpDialog = powerUpDialog;
        this.isAds = isAds;
        this.isNewGame = isNewGame;
        IsRewardedCard(isAds);
    }

    public void IsRewardedCard(bool state)
    {
        // The flag is only switched on here: a call with false hides the badge and leaves isAds as
        // it was.
        if (state) isAds = true;
        adsIcon.Owner.SetActive(state);
    }

    /// <summary>Says under the card what taking it costs: a video first, or nothing at all.</summary>
    public void ShowRewardedCaption(bool videoFirst)
    {
        rewardedCaption.Text = videoFirst ? VIDEO_FIRST_CAPTION : FREE_CAPTION;
        rewardedCaption.Owner.SetActive(true);
    }

    public void OnAction()
    {
        if (isFreeUp)
        {
            WatchRewardAction();
            return;
        }
        var data = GameManager.Instance.data;
        // The callback is empty, so the effect below does not wait for the advert to close.
        if (!data.isRemoveAds && data.currentLevel >= RemoteConfig.CONFIG.levelStartShowInterInGame)
            VeltoAdsSdk.ShowInterstitial(() => { }, "GamePlay_PowerUpDialog_Card", new object[] { "level", data.currentLevel });
        ApplyEffect();
        _powerUpDialog.RemoveCard(this);
        var level = GameManager.Instance.currentLevelScript;
        // The rewarded offer follows only from the configured level on, for a card not marked
        // isNewGame, and with at most one cached power-up. If the threshold were 5, level 4 would
        // hide the dialog, level 5 with one cached would show the offer, and level 5 with two
        // would hide it.
        if (data.currentLevel < RemoteConfig.CONFIG.levelShowRewardedUpgrade || isNewGame || (level != null && level.cachedPowerUp > 1))
            _powerUpDialog.Hide();
        else
            _powerUpDialog.ShowRewardPowerUpDialog();
    }

    public void WatchRewardAction()
    {
        var data = GameManager.Instance.data;
        if (data.isRemoveAds)
        {
            // A player with adverts removed gets the reward straight away.
            WatchRewardComplete();
            return;
        }
        // The effect runs inside the callback, so the card and the dialog stay open until it is
        // called.
        VeltoAdsSdk.ShowRewarded(_ => WatchRewardComplete(), "GamePlay_FreeUpgradeDialog_UpgradeCard", new object[] { "level", data.currentLevel });
    }

    public void WatchRewardComplete()
    {
        ApplyEffect();
        _powerUpDialog.RemoveCard(this);
        _powerUpDialog.Hide();
    }

    public void ShowWatchRewardBtn()
    {
        // CardTemplate builds this button at scale zero, so growing it to 1 is what makes it
        // visible.
        if (watchRewardBtn != null) Tweens.Scale(watchRewardBtn.Transform, 1f, WATCH_BUTTON_SECONDS);
    }

    /// <summary>How many times taking a card runs the upgrade routine: a spawn-rate card always does, and any card that
    /// does not build does (so a spawn-rate upgrade card runs it twice). Its words count the same runs.</summary>
    public static int UpgradeRuns(string propsName, string type) =>
        (propsName == PowerUp.SPAWN_RATE ? 1 : 0) + (type == PowerUp.BUILD_TYPE ? 0 : 1);

    /// <summary>The upgrade runs first, then a build card enters build mode.</summary>
    void ApplyEffect()
    {
        var game = GameManager.Instance;
        for (int run = 0; run < UpgradeRuns(propsName, type); run++) game.StartRoutine(game.UpgradeCoruetine(propsName, upgradeType));
        if (type == PowerUp.BUILD_TYPE)
        {
            var props = WeaponTemplates.Named(propsName)?.Stats;
            if (props != null) _powerUpDialog.gamePlay.ShowPropsBuildPosition(props.propsSprite, props.propsName);
            else Log.Error($"Card: no weapon template for {propsName}; nothing to build");
        }
    }
}
