/*
 * Show refills both lists from the current game data before the panel pops in, so they match the
 * level that is running. Choosing a level starts it through GameManager and reloads the cards.
 * Applying a card splits its list entry back into weapon, type and stat, then either enters build
 * mode through GamePlay or runs the upgrade routine on GameManager, with the result shown in
 * statusText.
 */
using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The hidden debug panel: jump to any level, toggle removed ads, apply any card of the running level directly.</summary>
public sealed class Cheat : Panel
{
    const string SEPARATOR = " |";
    const float SHOW_SECONDS = 0.25f;
    const float HIDE_SECONDS = 0.2f;
    const float STATUS_SECONDS = 0.7f;
    static readonly Color Ok = new(0, 1, 0, 1);
    static readonly Color Failed = new(1, 0, 0, 1);

    public Dropdown levelDropdown = null!;
    public Dropdown cardDropdown = null!;
    public Label removeAdsStatus = null!;
    public PowerUpDialog powerUpDialog = null!;
    public Label statusText = null!;
    RoutineHandle? _clearing;

    public override void Show()
    {
        LoadData();
        Transform.LocalScale = Vector3.Zero;
        base.Show();
        Tweens.Scale(Transform, Vector3.One, SHOW_SECONDS);
    }

    /// <summary>
    /// base.Hide waits for the end of the shrink; called at once, it would cut the animation off.
    /// </summary>
    public override void Hide() => Tweens.Scale(Transform, Vector3.Zero, HIDE_SECONDS).OnComplete(() => base.Hide());

    public void LoadData()
    {
        var data = GameManager.Instance.data;
        levelDropdown.Options.Clear();
        levelDropdown.Options.Add("Select Level");
        // The caption takes index 0, so an option's index is the level number itself and LoadLevel
        // can use it directly.
        for (int n = 1; n <= data.dataScripableObject.levels.Count; n++) levelDropdown.Options.Add("Level " + n);
        levelDropdown.Value = 0;
        removeAdsStatus.Text = data.isRemoveAds ? "On" : "Off";
        LoadCards();
        statusText.Text = "";
    }

    public void LoadCards()
    {
        cardDropdown.Options.Clear();
        cardDropdown.Options.Add("Select Cheated Card");
        if (powerUpDialog.powerUps != null)
            foreach (var p in powerUpDialog.powerUps) cardDropdown.Options.Add(p.propsName + SEPARATOR + p.type + SEPARATOR + p.upgradeType);
        cardDropdown.Value = 0;
    }

    public void LoadLevel()
    {
        int v = levelDropdown.Value;
        // Index 0 is the caption. LoadData sets the list back to it, and this check keeps that
        // from starting a level.
        if (v == 0) return;
        GameManager.Instance.data.currentLevel = v;
        GameManager.Instance.GameStart();
        LoadCards();
        statusText.Text = "";
    }

    public void RemoveAdsAction()
    {
        var data = GameManager.Instance.data;
        data.isRemoveAds = !data.isRemoveAds;
        removeAdsStatus.Text = data.isRemoveAds ? "On" : "Off";
    }

    public void CheatUpgradeAction()
    {
        // Read before the list goes back to its caption on the next line, or the choice would be
        // lost.
        string entry = cardDropdown.Options.Count > cardDropdown.Value ? cardDropdown.Options[cardDropdown.Value] : "";
        cardDropdown.Value = 0;
        // A card entry gives three parts. The caption gives one, so reading parts[1] throws and
        // the error text is shown.
        var parts = entry.Split(SEPARATOR);
        try
        {
            string name = parts[0], type = parts[1], upgradeType = parts[2];
            var game = GameManager.Instance;
            if (name == PowerUp.SPAWN_RATE) game.StartRoutine(game.UpgradeCoruetine(name, upgradeType));
            if (type == PowerUp.BUILD_TYPE)
            {
                var props = WeaponTemplates.Named(name)!.Stats;
                powerUpDialog.gamePlay.ShowPropsBuildPosition(props.propsSprite, props.propsName);
            }
            else game.StartRoutine(game.UpgradeCoruetine(name, upgradeType));
            statusText.Text = "OK";
            statusText.Color = Ok;
            // Stops the timer of an earlier success. Otherwise a second one 0.5 seconds later
            // would be wiped after 0.2 seconds instead of the full 0.7.
            _clearing?.Stop();
            _clearing = StartRoutine(ClearStatusText(STATUS_SECONDS));
        }
        catch (Exception)
        {
            // An earlier "OK" must not wipe the error when its time is up.
            _clearing?.Stop();
            statusText.Text = "Eror";
            statusText.Color = Failed;
        }
    }

    public IEnumerator ClearStatusText(float duration)
    {
        yield return Wait.Seconds(duration);
        statusText.Text = "";
    }
}
