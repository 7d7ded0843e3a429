using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>Watches the game for the run report: the game time of the first win (and the end of the run on it when
/// asked), the weapons built per kind however they were built, and the offers shown.</summary>
public sealed class RunRecorder : Component
{
    public bool StopOnWin { get; set; }
    public float? FirstWinSeconds { get; private set; }
    public Dictionary<string, int> WeaponsBuilt { get; } = new(StringComparer.Ordinal);
    public int OffersShown { get; private set; }

    int _weaponsSeen;
    bool _dialogWasUp;

    protected override void OnFrame()
    {
        CountBuilds();
        CountOffers();
        RecordFirstWin();
    }

    void CountBuilds()
    {
        if (GameManager.Instance is not { } game) return;
        var built = game.runTimeProps;
        // The list is emptied at every level start: count from its new beginning.
        if (built.Count < _weaponsSeen) _weaponsSeen = 0;
        for (; _weaponsSeen < built.Count; _weaponsSeen++)
            WeaponsBuilt[built[_weaponsSeen].propsName] = WeaponsBuilt.GetValueOrDefault(built[_weaponsSeen].propsName) + 1;
    }

    void CountOffers()
    {
        bool up = GamePlay.Instance is { Exists: true } screen && screen.powerUpDialog.Owner.ActiveSelf && screen.powerUpDialog.cards is { Count: > 0 };
        if (up && !_dialogWasUp) OffersShown++;
        _dialogWasUp = up;
    }

    void RecordFirstWin()
    {
        if (FirstWinSeconds != null || GameManager.Instance is not { } game || game.levelsWonThisRun == 0) return;
        FirstWinSeconds = Time.Now;
        if (StopOnWin) Runtime.Current.RequestQuit();
    }
}
