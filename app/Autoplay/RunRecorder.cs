using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>Keeps the run report's tally: levels won and tiles broken this run, the game time of the first win (and the
/// end of the run on it when asked), the weapons built per kind however they were built, the offers shown, how often the quit path ran, and when levels started.
/// Per level it keeps the time to win, the card interruptions, the most offers waiting and what knocked the tiles loose.</summary>
public sealed class RunRecorder : Component
{
    GameManager? _game;
    GamePlay? _screen;
    int _weaponsSeen;
    bool _dialogWasUp;
    List<Card>? _offerSeen;
    readonly List<LevelFigures> _levels = new();
    LevelFigures? _level;
    float _levelStartedAt;
    int _upgradesAtLevelStart;
    Dictionary<string, int> _loosenedAtLevelStart = new();

    public bool StopOnWin { get; set; }
    public float? FirstWinSeconds { get; private set; }
    public int LevelsWon { get; private set; }
    public int TilesBroken { get; private set; }
    public Dictionary<string, int> WeaponsBuilt { get; } = new(StringComparer.Ordinal);
    public int OffersShown { get; private set; }
    public int QuitPathRuns { get; private set; }
    public LevelTimeline Timeline { get; } = new();
    /// <summary>The run's card interruptions and rewarded offers (see <see cref="LevelFigures"/>), and the most offers waiting.</summary>
    public int DialogsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public int MostOffersWaiting { get; private set; }
    /// <summary>Set before the first frame: the upgrade cards taken so far in the run.</summary>
    public Func<int> UpgradesTakenSoFar { get; set; } = () => 0;
    /// <summary>Set before the first frame: the tiles knocked loose so far in the run, per source.</summary>
    public Func<IReadOnlyDictionary<string, int>> TilesLoosenedSoFar { get; set; } = () => new Dictionary<string, int>();

    /// <summary>Every level started in the run, in order; the running one with its figures up to now.</summary>
    public IReadOnlyList<LevelFigures> Levels()
    {
        if (_level is { SecondsToWin: null } running) CloseTallies(running);
        return _levels;
    }

    protected override void OnFrame()
    {
        ListenToTheNewestGame();
        CountBuilds();
        var cards = OpenOfferCards();
        CountOffers(cards);
        CountDialogs(cards);
        CountOffersWaiting();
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
            game.LevelStarted += () => OnLevelStarted(game.data.currentLevel);
        }
        if (GamePlay.Instance is { } screen && screen != _screen)
        {
            _screen = screen;
            screen.TilesBroken += quantity => TilesBroken += quantity;
        }
    }

    void OnLevelStarted(int level)
    {
        Timeline.LevelStarted(Time.FrameCount, level);
        if (_level is { SecondsToWin: null } left) CloseTallies(left);
        _level = new LevelFigures { Level = level };
        _levels.Add(_level);
        _levelStartedAt = Time.Now;
        _upgradesAtLevelStart = UpgradesTakenSoFar();
        _loosenedAtLevelStart = new Dictionary<string, int>(TilesLoosenedSoFar(), StringComparer.Ordinal);
    }

    /// <summary>The level's share of the run-long tallies.</summary>
    void CloseTallies(LevelFigures level)
    {
        level.UpgradesTaken = UpgradesTakenSoFar() - _upgradesAtLevelStart;
        level.TilesLoosenedBy.Clear();
        foreach (var (source, count) in TilesLoosenedSoFar())
        {
            int share = count - _loosenedAtLevelStart.GetValueOrDefault(source);
            if (share > 0) level.TilesLoosenedBy[source] = share;
        }
    }

    void OnLevelWon(WonLevel _)
    {
        if (_level is { SecondsToWin: null } won)
        {
            won.SecondsToWin = Math.Round(Time.Now - _levelStartedAt, 2);
            CloseTallies(won);
        }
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

    /// <summary>The cards of the card dialog while it is open; null while it is not.</summary>
    static List<Card>? OpenOfferCards() =>
        GamePlay.Instance is { Exists: true } screen && screen.powerUpDialog.Owner.ActiveSelf ? screen.powerUpDialog.cards : null;

    void CountOffers(List<Card>? cards)
    {
        bool up = cards is { Count: > 0 };
        if (up && !_dialogWasUp)
        {
            OffersShown++;
            if (_level != null) _level.OffersShown++;
        }
        _dialogWasUp = up;
    }

    /// <summary>Every offer makes a new card list, so a new list on the open dialog is a new offer; a rewarded offer's cards
    /// are marked as such when it opens.</summary>
    void CountDialogs(List<Card>? cards)
    {
        if (cards != null && !ReferenceEquals(cards, _offerSeen))
        {
            bool rewarded = cards.Count > 0 && cards[0].isFreeUp;
            if (rewarded) RewardedShown++;
            else DialogsShown++;
            if (_level != null)
            {
                if (rewarded) _level.RewardedShown++;
                else _level.DialogsShown++;
            }
        }
        _offerSeen = cards;
    }

    void CountOffersWaiting()
    {
        if (GameManager.Instance?.currentLevelScript is not { Exists: true } level) return;
        MostOffersWaiting = Math.Max(MostOffersWaiting, level.cachedPowerUp);
        if (_level != null) _level.MostOffersWaiting = Math.Max(_level.MostOffersWaiting, level.cachedPowerUp);
    }
}
