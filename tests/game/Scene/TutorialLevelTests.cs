/*
 * Drives level 1 through a GameHarness and checks the tutorial's stages in their order: tapping
 * points on the block, picking the offered card, then building on the slots. ToTapStage comes
 * first in a test, as it starts play and waits for the hand; TapAll then uses up the points, and a
 * wait of some tenths of a second lets the offer open before its card is tapped. The game's state
 * is read back through the short properties, which look their object up on every use. DrawOrder
 * and ShowsApart serve the tests about what covers what on screen.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>Level 1: the tutorial's block, the hand showing where to tap, the tutorial offer, then ordinary play.</summary>
public class TutorialLevelTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case plays in a harness
    /// of its own. The properties below go through it or through the static
    /// TutorialManager.Instance, so they hold nothing from an earlier case.
    /// </summary>
    readonly GameHarness _game = new();
    TutorialManager Tutorial => TutorialManager.Instance;
    ShowTutorialHand Hand => Tutorial.showTutorialHand;
    SpawnShape Spawner => _game.Manager.levelEditor.spawnShape;
    PowerUpDialog Dialog => _game.Screen.powerUpDialog;

    /// <summary>From the start to the tap stage, with the hand shown on the first point.</summary>
    void ToTapStage()
    {
        _game.StartPlaying();
        Assert.True(Spawner.isShowTutorial);
        Assert.Single(Spawner.blocks);
        // 3.3 s after the level starts, of which the loading bar took the first second.
        _game.Seconds(2.2f);
        // One second of loading plus 2.2 s makes 3.2 s, just short of the 3.3 s, so the hand is
        // still hidden. The next 0.2 s makes 3.4 s and brings it out.
        Assert.False(Hand.Owner.ActiveSelf);
        _game.Seconds(0.2f);
        Assert.True(Hand.isShow && Hand.Owner.ActiveSelf);
        Assert.Equal(Tutorial.touchBreakBlockPositions[0], Hand.curPos);
        // Spawning stays off for the whole tap stage; it is the tap on the tutorial's card that
        // turns it on again.
        Assert.False(Spawner.isSpawnBlock);
    }

    /// <summary>
    /// Hand.curPos is read anew on each pass because a tap that counts moves the hand to the next
    /// point. The loop ends only when isShow falls, so it relies on every tap at curPos using up a
    /// point.
    /// </summary>
    void TapAll()
    {
        while (Hand.isShow) _game.TapField(Hand.curPos);
    }

    [Fact]
    public void A_tap_near_the_target_takes_it_a_near_miss_takes_another_point_and_a_far_tap_nothing()
    {
        ToTapStage();
        // Four points of known spacing replace the level's own, so the distances below can be
        // worked out by hand. The current point is set separately and is also the first of the
        // list.
        Hand.CloneShowPositions(new List<Vector3> { new(0, 0, 0), new(4, 0, 0), new(8, 0, 0), new(-9, 0, 0) });
        Hand.curPos = Hand.positions[0];

        // The tap is 0.8 from the current point at 0, so that point is taken and the hand moves to
        // 4. The same tap is 3.2 from the point at 4, which therefore leaves the list too,
        // although the hand now stands on it.
        _game.TapField(new Vector3(0.8f, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), Hand.curPos);
        // The near scan takes the first point within 5 of the tap as well.
        Assert.Equal(new[] { 8f, -9f }, Hand.positions.Select(p => p.X));

        // The tap is 7 from the hand at 4 but 3 from the point at 8. Only the listed point goes,
        // and the hand stays where it is.
        _game.TapField(new Vector3(11f, 0, 0));
        Assert.Equal(new[] { -9f }, Hand.positions.Select(p => p.X));
        Assert.Equal(new Vector3(4, 0, 0), Hand.curPos);

        // The tap is about 9.2 from the hand and 14.2 from the last listed point, both beyond the
        // reach of 5, so nothing changes.
        _game.TapField(new Vector3(2f, 9f, 0));
        Assert.Single(Hand.positions);
        Assert.True(Hand.isShow);
    }

    [Fact]
    public void After_the_last_point_the_offer_opens_with_the_hand_by_its_first_card_and_a_card_resumes_spawning()
    {
        ToTapStage();
        TapAll();
        Assert.False(Hand.Owner.ActiveSelf);
        Assert.True(Hand.isDone);
        // The offer opens between 0.1 s and 0.3 s after the last point is taken.
        _game.Seconds(0.1f);
        Assert.False(Dialog.Owner.ActiveSelf);
        _game.Seconds(0.2f);
        Assert.True(Dialog.isTutorial && Dialog.Owner.ActiveSelf);
        Assert.Equal(new[] { "Saw" }, Dialog.cards!.Select(c => c.propsName));
        Assert.True(_game.Screen.isShowingPowerUpDialog);

        // This brings the wait since the last tap to 0.6 s, by which time the hand is back beside
        // the card. Other tests wait the same 0.6 s in one go before they touch the offer.
        _game.Seconds(0.3f);
        var card = Dialog.cards![0];
        Assert.True(Hand.Owner.ActiveSelf);
        Assert.Equal(card.Transform.Position.X + 0.2f, Hand.Transform.Position.X, 3);
        Assert.Equal(card.Transform.Position.Y, Hand.Transform.Position.Y, 3);

        _game.Tap(card.GetComponent<Button>()!);
        Assert.True(Spawner.isSpawnBlock);
        Assert.False(Spawner.isShowTutorial);
        Assert.False(_game.Screen.isTutorialLevel);
        Assert.True(_game.Screen.isShowingBuildWeapon);
        Assert.True(Hand.isShow);
        // The hand is reused for the build stage: its list now holds the build positions in place
        // of the points on the block.
        Assert.Equal(Tutorial.touchBuildWeaponPositions, Hand.positions);
        // An offer earned by a coin streak raises cachedPowerUp; after the tutorial's offer is
        // taken none may be left waiting.
        Assert.Equal(0, _game.Manager.currentLevelScript!.cachedPowerUp);
    }

    /// <summary>
    /// The replay comes while the first run is waiting for taps. Anything of that run still alive
    /// could open a second offer beside the new one, which the counts at the end would show.
    /// </summary>
    [Fact]
    public void Replaying_level_one_in_the_tap_stage_restarts_it_and_opens_one_offer_only()
    {
        ToTapStage();
        _game.Manager.ReplayGame();
        Assert.True(Spawner.isShowTutorial);
        Assert.False(Spawner.isSpawnBlock);
        // Counted from the replay itself, with no StartPlaying in between, so the wait has to
        // cover the full 3.3 s before the hand appears.
        _game.Seconds(3.4f);
        Assert.True(Hand.isShow);
        Assert.Single(Spawner.blocks);
        TapAll();
        _game.Seconds(0.5f);
        Assert.Single(Dialog.cards!);
        // The children are counted as well as the list, since a card left over from another offer
        // could stay under the parent without being listed.
        Assert.Single(Dialog.cardParent.Children);
    }

    [Fact]
    public void Each_tap_point_lies_on_the_block_and_takes_a_tap_of_its_own_even_a_tap_just_off_it()
    {
        ToTapStage();
        var points = Tutorial.touchBreakBlockPositions;
        Assert.True(points.Count >= 2, "the tap stage shows a single point");
        // Only tiles still attached to the block count, and depth is dropped below by comparing X
        // and Y alone.
        var tiles = _game.Runtime.AllComponents<Tile>().Where(t => !t.hasDetach).Select(t => t.Transform.Position).ToList();
        foreach (var p in points)
            Assert.True(tiles.Any(t => Vector2.Distance(new(t.X, t.Y), new(p.X, p.Y)) < 0.4f), $"no tile of the block under the tap point {p}");

        for (int i = 0; i < points.Count; i++)
        {
            Assert.Equal(points[i], Hand.curPos);
            // The list still holds the point the hand is on, so with three points the counts run
            // 3, 2, 1.
            Assert.Equal(points.Count - i, Hand.positions.Count);
            // Just under 1 unit off the point, towards the next one: the nearest a counted tap comes to it.
            var toward = i + 1 < points.Count ? Vector3.Normalize(points[i + 1] - points[i]) : Vector3.UnitX;
            // A tap also takes a listed point within 5 of it. Leaning 0.95 towards the next point,
            // it spares that point only if the two lie more than 5.95 apart; closer points would
            // fail the count on the next pass.
            _game.TapField(points[i] + toward * 0.95f);
        }
        Assert.True(Hand.isDone);
    }

    /// <summary>The tutorial card places its weapon once per slot the hand shows; in either order the hand goes when the
    /// last is built.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hand_leads_to_each_slot_the_tutorial_card_builds_on_and_goes_with_the_last_build(bool otherSlotFirst)
    {
        ToTapStage();
        TapAll();
        _game.Seconds(0.6f);
        _game.Tap(Dialog.cards![0].GetComponent<Button>()!);
        _game.Seconds(0.3f);
        var level = _game.Manager.currentLevelScript!;
        Assert.Equal(level.towers.Count, Tutorial.touchBuildWeaponPositions.Count);
        Assert.Equal((int)level.defaultTowerStartGame, Tutorial.touchBuildWeaponPositions.Count);

        // Copied, so that Reverse and the loop work on a list of their own while the builds go on.
        var markers = _game.Screen._towerBuilds.ToList();
        Assert.Equal(level.towers.Count, markers.Count);
        if (otherSlotFirst) markers.Reverse();
        foreach (var marker in markers)
        {
            // Checked before each tap, so the hand has to outlast every build but the last,
            // whichever slot comes first.
            Assert.True(Hand.Owner.ActiveSelf, "the hand went before every slot was built on");
            _game.Tap(marker.button);
            _game.Seconds(0.3f);
        }
        Assert.All(level.towers, t => Assert.True(t.isHaveProps));
        Assert.False(_game.Screen.isShowingBuildWeapon);
        Assert.False(Hand.Owner.ActiveSelf);
        Assert.Equal(TutorialStage.None, Tutorial.Stage);
    }

    [Fact]
    public void The_hand_draws_over_the_tutorial_offer_only_and_under_every_other_dialog()
    {
        ToTapStage();
        var canvas = Hand.GetComponentInParent<Canvas>()!;
        // A higher number is drawn later and so lies on top. The function answers from the tree as
        // it was when DrawOrder ran.
        var order = DrawOrder(canvas.Transform);
        var winDialog = _game.Runtime.AllComponents<WinDialog>().Single();
        foreach (var dialog in new Component[] { Dialog, _game.Screen.replayDialog, _game.Screen.cheat, winDialog })
            Assert.True(order(Hand.Transform) < order(dialog.Transform), $"the hand on the field draws over {dialog.Name}");
        var line = _game.Runtime.AllComponents<TutorialLine>().Single().fieldLine.Transform;
        foreach (var menu in new[] { _game.Screen.blur, _game.Screen.settingElement })
        {
            Assert.True(order(Hand.Transform) < order(menu), $"the hand on the field draws over {menu.Owner.Name}");
            Assert.True(order(line) < order(menu), $"the tutorial's line draws over {menu.Owner.Name}");
        }

        TapAll();
        _game.Seconds(0.6f);
        // Taken again because the hand now has to come after the card, where before it came ahead
        // of the whole dialog. The old map would still give the old places and would lack anything
        // added since.
        order = DrawOrder(canvas.Transform);
        Assert.True(Hand.Owner.ActiveInHierarchy);
        Assert.True(order(Hand.Transform) > order(Dialog.cards![0].Transform), "the hand is under the card it points at");
        Assert.True(order(Hand.Transform) < order(_game.Screen.replayDialog.Transform));
    }

    /// <summary>Each stage's line and the hand, on screen at once and apart, at a tall and a wide window.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Each_stage_shows_its_line_clear_of_the_hand(int width, int height)
    {
        // Set before the level starts, so that all three stages are checked at this window size.
        Camera.Main!.ScreenWidth = width;
        Camera.Main.ScreenHeight = height;
        var lines = _game.Runtime.AllComponents<TutorialLine>().Single();
        ToTapStage();
        _game.Seconds(0.5f);
        ShowsApart(lines.fieldLine, TutorialLine.BREAK_BLOCK);
        Assert.False(lines.offerLine.Owner.ActiveInHierarchy);

        TapAll();
        _game.Seconds(0.6f);
        ShowsApart(lines.offerLine, TutorialLine.PICK_CARD);
        Assert.False(lines.fieldLine.Owner.ActiveInHierarchy);

        _game.Tap(Dialog.cards![0].GetComponent<Button>()!);
        _game.Seconds(0.5f);
        ShowsApart(lines.fieldLine, TutorialLine.BUILD);
        foreach (var marker in _game.Screen._towerBuilds.ToList())
        {
            _game.Tap(marker.button);
            _game.Seconds(0.3f);
        }
        Assert.False(lines.fieldLine.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// Measures the box behind the label rather than the text, and the hand's picture rather than
    /// its owner, so the check is on the areas actually seen.
    /// </summary>
    void ShowsApart(Label line, string text)
    {
        Assert.True(line.Owner.ActiveInHierarchy, $"\"{text}\" is not shown");
        Assert.Equal(text, line.Text);
        var backing = line.Transform.Parent!.Owner.GetComponent<Box>()!.ScreenRect;
        var hand = Hand.Owner.Find("Picture")!.GetComponent<Image>()!.ScreenRect;
        var (w, h) = (Camera.Main!.ScreenWidth, Camera.Main.ScreenHeight);
        Assert.True(backing.X >= 0 && backing.Y >= 0 && backing.X + backing.Width <= w && backing.Y + backing.Height <= h, $"\"{text}\" is off screen");
        // The comparisons are strict, so rectangles that only share an edge do not overlap: a box
        // ending at X 100 is clear of a hand starting at 100.
        bool overlap = backing.X < hand.X + hand.Width && hand.X < backing.X + backing.Width && backing.Y < hand.Y + hand.Height && hand.Y < backing.Y + backing.Height;
        Assert.False(overlap, $"the hand {hand} and the line \"{text}\" {backing} cover each other");
    }

    /// <summary>Where each object comes in the canvas's drawing, which walks the tree depth first.</summary>
    static Func<Transform, int> DrawOrder(Transform canvas)
    {
        var index = new Dictionary<Transform, int>();
        void Walk(Transform t)
        {
            // Count is read before the entry is added, so the canvas gets 0, its first child 1,
            // that child's own child 2 and the canvas's second child 3.
            index[t] = index.Count;
            foreach (var child in t.Children) Walk(child);
        }
        Walk(canvas);
        // Throws for a transform that was not under the canvas when the map was made, so a wrong
        // comparison cannot pass unnoticed.
        return t => index[t];
    }
}
