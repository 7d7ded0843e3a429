/*
 * Builds an offer in a fixed order: choose power-ups, make cards, parent them under cardParent,
 * work out their places while the body is at full scale, then pop the panel in with Show. The
 * offers share the cards list and _selectedPowerUp, both replaced when an offer opens, and the
 * catalogue handed in through SetPowerUpData. A tapped Card applies its own effect, calls
 * RemoveCard, and then either hides the panel or moves on to the rewarded offer. Hide settles the
 * cached power-up, the game flags and a pending tutorial step, so the other closing methods here
 * go through it.
 */
using System.Collections;
using System.Numerics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The card-choice panel of the in-game screen: it decides which power-ups are offered, makes a card for each
/// and lays them out. Four offers: the ordinary one earned by the coin streak, the level-start build offer, the tutorial's
/// and the rewarded one that may follow the last earned offer.</summary>
public sealed class PowerUpDialog : Panel
{
    const float SHOW_SECONDS = 0.2f;
    const float HIDE_SECONDS = 0.1f;
    const float CARD_LEAVE_SECONDS = 0.05f;
    const float REWARDED_GLIDE_SECONDS = 0.15f;
    const float TUTORIAL_HAND_DELAY = 0.2f;
    const float TUTORIAL_HAND_DEPTH = -76f;
    /// <summary>
    /// Counts the whole offer: with a free slot, 3 means one build card and up to two picks.
    /// </summary>
    const int ORDINARY_PICKS = 3;
    const int REWARDED_PICKS = 2;
    public const string TITLE = "Choose a card";
    public const string FREE_BONUS_TITLE = "Bonus card: free";
    public const string VIDEO_BONUS_TITLE = "Bonus card: a video first";

    public GamePlay gamePlay = null!;
    public Transform cardParent = null!;
    public Transform body = null!;
    /// <summary>
    /// World-space places, valid only for the window size and panel scale at the last Init.
    /// </summary>
    public Vector3 leftPosOfThreeCard, centerPosOfThreeCard, rightPosOfThreeCard;
    public Vector3 leftPosOfTwoCard, rightPosOfTwoCard;
    public Vector3 centerPos;
    public List<PowerUp>? powerUps;
    /// <summary>
    /// RemoveAllCards can leave this null and RemoveCard can leave it empty, so code that runs
    /// between offers has to allow for both.
    /// </summary>
    public List<Card>? cards;
    public Transform? _positions, _threeCards, _twoCards;
    public List<PowerUp> _selectedPowerUp = new();
    /// <summary>
    /// Share of the coin-streak points kept at each Hide, with the fraction cut off: 0.5 turns 7
    /// points into 3, and 1 keeps them all.
    /// </summary>
    public float coinUpPercent = 1f;
    public bool isTutorial;
    public bool isShowingRewardedPowerUp;
    /// <summary>The panel's title: what the offer asks of the player.</summary>
    public Label? title;
    /// <summary>Decided as the rewarded offer opens: whether taking its card plays a video first or grants it at once.</summary>
    public bool rewardedVideoFirst;

    /// <summary>Second row of a level-start or tutorial offer of more than three cards, below the three-card row.</summary>
    public float secondRowDrop = 470f;

    /// <summary>
    /// Working copy of the catalogue for one offer: Pick throws rejected entries out of it, which
    /// leaves powerUps whole.
    /// </summary>
    readonly List<PowerUp> _pool = new();
    /// <summary>
    /// True from Hide until the next Show.
    /// </summary>
    bool _closing;

    protected override void OnFrame()
    {
        // Without the _closing test, Hide would run again on each frame of a finished level and
        // scale the streak points each time.
        if (GameManager.Instance.state == GameState.FINISHED && !_closing) Hide();
    }

    /// <summary>Reads the card places. Every offer reads them again: the canvas follows the window, so places read once
    /// would go stale when the window is resized.</summary>
    public void Init()
    {
        _positions = Owner.Find("Body/Cards/Positions")?.Transform;
        // Returning here keeps the places of the last successful read, or zero vectors if there
        // was none.
        if (_positions == null)
        {
            Log.Error("PowerUpDialog: no Body/Cards/Positions; cards stay where their template puts them");
            return;
        }
        _threeCards = _positions.Find("ThreeCards");
        _twoCards = _positions.Find("TwoCards");
        leftPosOfThreeCard = WorldOf(_threeCards, "Left");
        centerPosOfThreeCard = WorldOf(_threeCards, "Center");
        rightPosOfThreeCard = WorldOf(_threeCards, "Right");
        leftPosOfTwoCard = WorldOf(_twoCards, "Left");
        rightPosOfTwoCard = WorldOf(_twoCards, "Right");
        centerPos = WorldOf(_positions, "OneCard");
    }

    /// <summary>
    /// A missing parent or child gives the zero vector, the world origin.
    /// </summary>
    static Vector3 WorldOf(Transform? parent, string child) => parent?.Find(child)?.Position ?? Vector3.Zero;

    /// <summary>false: the ordinary offer; true: the level-start build offer.</summary>
    public void ShowPowerUpDialog(bool isNewGame)
    {
        // Destroys the listed cards; ClearAllCard then catches children that are no longer listed,
        // such as a card still shrinking after RemoveCard.
        RemoveAllCards();
        ClearAllCard();
        GameManager.Instance.isShowUpgradeDialog = true;
        // Places are read and set in world space, so this has to happen at full scale; Show takes
        // the body to zero only afterwards.
        body.LocalScale = Vector3.One;
        cards = new List<Card>();
        _selectedPowerUp = new List<PowerUp>();
        SetTitle(TITLE);
        if (isNewGame)
        {
            MakeBuildCards(isNewGame: true);
        }
        else
        {
            FillPool();
            ChooseOffer(ORDINARY_PICKS);
            foreach (var p in _selectedPowerUp) MakeCard(p, isNewGame: false, isAds: false);
        }
        ParentCards();
        PlaceCards();
        Show();
    }

    /// <summary>
    /// Offers the same build cards as a level start and marks the panel as tutorial, so that the
    /// next Hide carries the tutorial on.
    /// </summary>
    public void ShowTutorialPowerUp()
    {
        GameManager.Instance.isShowUpgradeDialog = true;
        body.LocalScale = Vector3.One;
        cards = new List<Card>();
        _selectedPowerUp = new List<PowerUp>();
        SetTitle(TITLE);
        MakeBuildCards(isNewGame: true);
        ParentCards();
        PlaceCards();
        Show();
        isTutorial = true;
        StartRoutine(ShowTutorialHand(TUTORIAL_HAND_DELAY));
    }

    /// <summary>
    /// Reuses the open panel for a second offer. Card.OnAction comes here instead of calling Hide,
    /// so the earned offer's cached power-up is settled first, while isShowUpgradeDialog stays as
    /// it was until Hide clears it.
    /// </summary>
    public void ShowRewardPowerUpDialog()
    {
        Log.Info("Show reward");
        var game = GameManager.Instance;
        var level = game.currentLevelScript;
        if (gamePlay.isShowingPowerUpDialog && level != null)
        {
            // Uses up the earned offer once: isShowingPowerUpDialog goes false below, so the Hide
            // that ends the rewarded offer does not decrease the count again.
            level.DecreaseCachedPowerUp();
            gamePlay.UpdateCachedPowerUpDialog();
        }
        body.LocalScale = Vector3.Zero;
        ClearAllCard();
        game.isPowerUpHide = true;
        gamePlay.isShowingPowerUpDialog = false;
        isShowingRewardedPowerUp = true;
        body.LocalScale = Vector3.One;
        cards = new List<Card>();
        _selectedPowerUp = new List<PowerUp>();
        FillPool();
        ChooseOffer(REWARDED_PICKS);
        ClearAllCard();
        foreach (var p in _selectedPowerUp) MakeCard(p, isNewGame: false, isAds: true);
        ParentCards();
        // Happens, for instance, when no slot is free and no power-up passes the rules in Pick.
        if (cards.Count == 0)
        {
            Hide();
            return;
        }
        // Has to run before Show, because Glide converts these world places to local ones while
        // the body is still at full scale.
        Init();
        if (cards.Count == 1) Glide(cards[0], centerPos);
        else
        {
            // Two places are enough: ChooseOffer was asked for two cards and adds no more than
            // that.
            Glide(cards[0], leftPosOfTwoCard);
            Glide(cards[1], rightPosOfTwoCard);
        }
        // Settled once, for the title and captions; a tap goes by what Card.WatchRewardAction
        // finds at that moment.
        rewardedVideoFirst = RewardedVideoWillPlay();
        SetTitle(rewardedVideoFirst ? VIDEO_BONUS_TITLE : FREE_BONUS_TITLE);
        foreach (var card in cards)
        {
            // Sends a tap through WatchRewardAction, which hides the panel once the reward is
            // granted; the ordinary path could open yet another rewarded offer.
            card.isFreeUp = true;
            card.IsRewardedCard(true);
            card.ShowRewardedCaption(rewardedVideoFirst);
        }
        Show();
    }

    /// <summary>What the ads facade can tell now: a card plays a video unless ads are removed or free, or none is ready
    /// (the card is then granted at once).</summary>
    static bool RewardedVideoWillPlay() =>
        !GameManager.Instance.data.isRemoveAds && !VeltoConfig.CONFIG.freeAds && VeltoAdsSdk.IsRewardedReady();

    void SetTitle(string text)
    {
        if (title != null) title.Text = text;
    }

    /// <summary>Glides a card to a place in the panel's own space: the panel pops in meanwhile, and a glide in world space
    /// would end where the place was while the panel was still small.</summary>
    void Glide(Card card, Vector3 place)
    {
        // The glide starts from the local position the card has after ParentCards, so that call
        // has to come first.
        var t = card.Transform;
        var from = t.LocalPosition;
        var to = cardParent.InverseTransformPoint(place);
        Tweens.Value(0f, 1f, REWARDED_GLIDE_SECONDS, k => t.LocalPosition = Vector3.Lerp(from, to, k), card);
    }

    /// <summary>With a free slot: a build card at a random place among the picks (one fewer pick); else only picks.</summary>
    void ChooseOffer(int cardsWanted)
    {
        var level = GameManager.Instance.currentLevelScript;
        if (level != null && level.IsHaveTowerSlot())
        {
            ChooseBuildCard(level);
            // If ChooseBuildCard added nothing, no extra pick replaces it and the offer is one
            // card shorter.
            for (int i = 0; i < cardsWanted - 1; i++)
                if (!Pick()) break;
            if (_selectedPowerUp.Count > 0)
            {
                // The build card went in first, at index 0, and the swap moves it. With k = 2,
                // [build, a, b] becomes [b, a, build]; k = 0 changes nothing.
                int k = RandomSource.Range(0, _selectedPowerUp.Count);
                (_selectedPowerUp[0], _selectedPowerUp[k]) = (_selectedPowerUp[k], _selectedPowerUp[0]);
            }
        }
        else
        {
            for (int i = 0; i < cardsWanted; i++)
                if (!Pick()) break;
        }
    }

    void FillPool()
    {
        // Drops what the last offer left over; a null catalogue gives an empty pool and so no
        // picks.
        _pool.Clear();
        if (powerUps != null) _pool.AddRange(powerUps);
    }

    /// <summary>
    /// Draws one entry of remainWeapon and adds its build card. If the catalogue has no build card
    /// for that weapon, nothing is added and no other weapon is tried.
    /// </summary>
    void ChooseBuildCard(Level level)
    {
        if (level.remainWeapon.Count == 0 || powerUps == null) return;
        string weapon = level.remainWeapon[RandomSource.Range(0, level.remainWeapon.Count)];
        foreach (var p in powerUps)
        {
            if (p.type != PowerUp.BUILD_TYPE || p.propsName != weapon) continue;
            _selectedPowerUp.Add(p);
            _pool.Remove(p);
            return;
        }
    }

    /// <summary>Draws from the pool until one power-up passes the offer rules (appended) or the pool is empty (false).</summary>
    bool Pick()
    {
        var game = GameManager.Instance;
        var level = game.currentLevelScript;
        while (_pool.Count > 0)
        {
            var q = _pool[RandomSource.Range(0, _pool.Count)];
            bool distinct = true;
            // Two cards with the same upgradeType are not picked together, even when they are for
            // different weapons.
            foreach (var chosen in _selectedPowerUp)
                if (chosen.upgradeType == q.upgradeType) { distinct = false; break; }
            // A weapon's card needs that weapon set up in the level; spawn-rate cards belong to no
            // weapon and pass.
            bool built = q.propsName == PowerUp.SPAWN_RATE || (level != null && level.IsSettedUpWeapon(q.propsName));
            if (distinct && built && game.CanUpgrade(q.propsName, q.type, q.upgradeType))
            {
                // The entry stays in the pool, but its own upgradeType now fails the distinct
                // test, so a later draw throws it out.
                _selectedPowerUp.Add(q);
                return true;
            }
            // Shrinking the pool on each rejection is what ends the loop.
            _pool.Remove(q);
        }
        return false;
    }

    /// <summary>
    /// Makes a card for each build entry whose weapon has a template, from the level or else from
    /// Level.WeaponTemplate. It checks no free slots and sets no limit, so more than three cards
    /// can result.
    /// </summary>
    void MakeBuildCards(bool isNewGame)
    {
        if (powerUps == null) return;
        var level = GameManager.Instance.currentLevelScript;
        foreach (var p in powerUps)
            if (p.type == PowerUp.BUILD_TYPE && (level?.GetPropsPrefabByName(p.propsName) ?? Level.WeaponTemplate(p.propsName)) != null)
                MakeCard(p, isNewGame, isAds: false);
    }

    void MakeCard(PowerUp p, bool isNewGame, bool isAds)
    {
        var template = Resources.LoadTemplate(ResourcePaths.CARD_PATH);
        if (template == null)
        {
            Log.Error($"PowerUpDialog: no card template at {ResourcePaths.CARD_PATH}");
            return;
        }
        var card = SceneObject.Instantiate(template).GetComponent<Card>()!;
        // The first upgradeType is the text shown, which InitCardData replaces with "Build" on
        // build cards; the second is the stat the card upgrades.
        card.InitCardData(p.upgradeType, p.propsName, p.type, p.upgradeType, p.upgradeImage, this, isNewGame, isAds);
        cards!.Add(card);
    }

    void ParentCards()
    {
        foreach (var card in cards!) card.Transform.SetParent(cardParent, keepWorld: false);
    }

    /// <summary>
    /// Sets world positions, so it runs after ParentCards, which would move the cards, and before
    /// Show shrinks the body. An empty offer places nothing.
    /// </summary>
    void PlaceCards()
    {
        Init();
        int n = cards!.Count;
        if (n == 1) cards[0].Transform.Position = centerPos;
        else if (n == 2)
        {
            cards[0].Transform.Position = leftPosOfTwoCard;
            cards[1].Transform.Position = rightPosOfTwoCard;
        }
        else if (n == 3)
        {
            cards[0].Transform.Position = leftPosOfThreeCard;
            cards[1].Transform.Position = centerPosOfThreeCard;
            cards[2].Transform.Position = rightPosOfThreeCard;
        }
        else if (n > 3) PlaceInTwoRows();
    }

    /// <summary>Three cards a row, the rows stacked from the three-card row down, the last row centred.</summary>
    void PlaceInTwoRows()
    {
        var row = new[] { leftPosOfThreeCard, centerPosOfThreeCard, rightPosOfThreeCard };
        // Subtracting the transformed origin removes the parent's position and leaves
        // secondRowDrop as a world-space step downwards.
        var drop = cardParent.TransformPoint(new Vector3(0, -secondRowDrop, 0)) - cardParent.TransformPoint(Vector3.Zero);
        // Raising everything by half a step centres two rows on the usual height: the first sits
        // half a step above it, the second half a step below.
        var lift = -drop / 2;
        int n = cards!.Count;
        for (int i = 0; i < n; i++)
        {
            // With five cards, i = 4 gives r = 1, inRow = 2 and c = 1, the right place of two;
            // with four, the last card stands alone in the centre.
            int r = i / 3, inRow = Math.Min(3, n - r * 3), c = i % 3;
            var at = inRow switch
            {
                1 => centerPos,
                2 => c == 0 ? leftPosOfTwoCard : rightPosOfTwoCard,
                _ => row[c],
            };
            cards[i].Transform.Position = at + lift + drop * r;
        }
    }

    /// <summary>
    /// Takes the card off the list at once but destroys its object only after the shrink. A card
    /// not on the list is ignored.
    /// </summary>
    public void RemoveCard(Card card)
    {
        if (cards == null) return;
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i] != card) continue;
            cards.RemoveAt(i);
            var obj = card.Owner;
            Tweens.Scale(card.Transform, Vector3.Zero, CARD_LEAVE_SECONDS).OnComplete(() => SceneObject.Destroy(obj));
            return;
        }
    }

    public void RemoveAllCards()
    {
        if (cards == null || cards.Count == 0) return;
        foreach (var card in cards) SceneObject.Destroy(card.Owner);
        cards = null;
    }

    public void ClearAllCard()
    {
        foreach (var child in cardParent.Children) SceneObject.Destroy(child.Owner);
    }

    public override void Show()
    {
        // Cleared first, so that a Hide still shrinking does not switch the reopened panel off
        // when it ends.
        _closing = false;
        body.LocalScale = Vector3.Zero;
        Owner.SetActive(true);
        Tweens.Scale(body, Vector3.One, SHOW_SECONDS);
        FieldEvents.Current.RaiseDialogOpened();
    }

    public override void Hide()
    {
        var game = GameManager.Instance;
        game.isPowerUpHide = true;
        RemoveAllCards();
        ClearAllCard();
        var level = game.currentLevelScript;
        // True only while an earned offer is still unsettled; ShowRewardPowerUpDialog has already
        // cleared it for the rewarded one.
        if (gamePlay.isShowingPowerUpDialog && level != null)
        {
            level.DecreaseCachedPowerUp();
            gamePlay.UpdateCachedPowerUpDialog();
        }
        gamePlay.isShowingPowerUpDialog = false;
        game.isShowUpgradeDialog = false;
        gamePlay.numberOfCoinStreakPoint = (int)(coinUpPercent * gamePlay.numberOfCoinStreakPoint);
        // The flag is dropped before the tutorial moves on, so a further Hide does not spawn a
        // second shape.
        if (isTutorial)
        {
            isTutorial = false;
            gamePlay.isTutorialLevel = false;
            var tutorial = TutorialManager.Instance;
            tutorial.spawnShape.Spawn();
            tutorial.LeadToBuildPositions();
        }
        _closing = true;
        Tweens.Scale(body, Vector3.Zero, HIDE_SECONDS).OnComplete(() =>
        {
            // Show may have run during the shrink, or the panel may be gone, so both are checked
            // before switching it off.
            if (_closing && Exists) Owner.SetActive(false);
        });
    }

    public void HideWhenReplay()
    {
        TutorialManager.Instance.HideHand();
        Hide();
    }

    public void NoThanksBtnAction()
    {
        ClearAllCard();
        Hide();
    }

    public void AddWeapon1() => AddWeapon(0);

    public void AddWeapon2() => AddWeapon(1);

    public void AddWeapon3() => AddWeapon(2);

    /// <summary>
    /// Enters build mode for the weapon at this index of remainWeapon without using a card; it does
    /// nothing when no slot is free or fewer weapons remain.
    /// </summary>
    void AddWeapon(int index)
    {
        var level = GameManager.Instance.currentLevelScript;
        if (level == null || !level.IsHaveTowerSlot() || level.remainWeapon.Count <= index || powerUps == null) return;
        foreach (var p in powerUps)
        {
            if (p.type != PowerUp.BUILD_TYPE || p.propsName != level.remainWeapon[index]) continue;
            if (WeaponTemplates.Named(p.propsName) is { } weapon)
                gamePlay.ShowPropsBuildPosition(weapon.Stats.propsSprite, p.propsName);
        }
    }

    /// <summary>
    /// Keeps the caller's list itself, not a copy. Null is allowed, as GetAllPowerUpOf returns it
    /// when no card applies, and leaves later offers empty.
    /// </summary>
    public void SetPowerUpData(List<PowerUp>? powerUps)
    {
        this.powerUps = null;
        ClearAllCard();
        this.powerUps = powerUps;
    }

    public void ClearOldData() => powerUps = null;

    public void ActionWhenShow() => GameManager.Instance.isShowUpgradeDialog = true;

    public void ActionWhenHide() => GameManager.Instance.isShowUpgradeDialog = false;

    public IEnumerator ShowTutorialHand(float duration)
    {
        var tutorial = TutorialManager.Instance;
        tutorial.showTutorialHand.Transform.LocalScale = Vector3.One;
        // The default delay equals SHOW_SECONDS, so the card's world position is read about when
        // the panel has finished growing.
        yield return Wait.Seconds(duration);
        // The card may have been taken or the panel hidden during the wait.
        if (cards == null || cards.Count == 0) yield break;
        var first = cards[0].Transform.Position;
        tutorial.showTutorialHand.ShowAtPosition(new Vector3(first.X + 0.2f, first.Y, TUTORIAL_HAND_DEPTH), Vector3.One);
    }
}
