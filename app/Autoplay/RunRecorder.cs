using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>Keeps the run report's tally: levels won and tiles broken this run, the game time of the first win (and the
/// end of the run on it when asked), the weapons built per kind however they were built, the offers shown, how often the quit path ran, and when levels started.</summary>
public sealed class RunRecorder : Component
{
    GameManager? _game;
    GamePlay? _screen;
    int _weaponsSeen;
    bool _dialogWasUp;

    public bool StopOnWin { get; set; }
    public float? FirstWinSeconds { get; private set; }
    public int LevelsWon { get; private set; }
    public int TilesBroken { get; private set; }
    public Dictionary<string, int> WeaponsBuilt { get; } = new(StringComparer.Ordinal);
    public int OffersShown { get; private set; }
    public int QuitPathRuns { get; private set; }
    public LevelTimeline Timeline { get; } = new();

    protected override void OnFrame()
    {
        ListenToTheNewestGame();
        CountBuilds();
        CountOffers();
        if (GameManager.Instance is { } game) Timeline.StateSeen(Time.FrameCount, game.state);
    }

    protected override void OnAppQuit() => QuitPathRuns++;

    /// <summary>The game scene's objects arrive after this one (and again on a reload): listen to the newest.</summary>
    void ListenToTheNewestGame()
    {
        if (GameManager.Instance is { } game && game != _game)
        {
            _game = game;
            game.LevelWon += OnLevelWon;
            game.LevelStarted += () => Timeline.LevelStarted(Time.FrameCount, game.data.currentLevel);
        }
        if (GamePlay.Instance is { } screen && screen != _screen)
        {
            _screen = screen;
            screen.TilesBroken += quantity => TilesBroken += quantity;
        }
    }

    void OnLevelWon(WonLevel _)
    {
        LevelsWon++;
        if (FirstWinSeconds != null) return;
        FirstWinSeconds = Time.Now;
        if (StopOnWin) Runtime.Current.RequestQuit();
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
}
