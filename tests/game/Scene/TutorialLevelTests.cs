/*
 * Plays level 1 in a GameHarness and checks the tutorial's stages in the order a player meets
 * them: a waiting block, the hand on its first point, the taps, the offer, then normal spawning.
 * The accessors below look up the live object at each use, so they also hold after a replay.
 * ToTapStage has to run first in a test, because the hand has no point to tap before it. TapAll
 * then carries the game from the tap stage to the moment the offer is due.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>Level 1: the tutorial's block, the hand showing where to tap, the tutorial offer, then ordinary play.</summary>
public class TutorialLevelTests
{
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
        // 2.3 s of the delay are left after loading, so 2.2 s falls just short and the next 0.2 s
        // crosses it.
        Assert.False(Hand.Owner.ActiveSelf);
        _game.Seconds(0.2f);
        Assert.True(Hand.isShow && Hand.Owner.ActiveSelf);
        Assert.Equal(Tutorial.touchBreakBlockPositions[0], Hand.curPos);
        Assert.False(Spawner.isSpawnBlock);
    }

    /// <summary>
    /// Tapping exactly on the hand's point takes it, so each pass uses up a point; the loop would
    /// not end if such a tap took nothing.
    /// </summary>
    void TapAll()
    {
        while (Hand.isShow) _game.TapField(Hand.curPos);
    }

    [Fact]
    public void A_tap_near_the_target_takes_it_a_near_miss_takes_another_point_and_a_far_tap_nothing()
    {
        ToTapStage();
        Hand.CloneShowPositions(new List<Vector3> { new(0, 0, 0), new(4, 0, 0), new(8, 0, 0), new(-9, 0, 0) });
        Hand.curPos = Hand.positions[0];

        // The tap is 0.8 from the hand and 3.2 from the point at 4, so both 0 and 4 leave the list
        // and the hand moves to 4.
        _game.TapField(new Vector3(0.8f, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), Hand.curPos);
        // The near scan takes the first point within 5 of the tap as well.
        Assert.Equal(new[] { 8f, -9f }, Hand.positions.Select(p => p.X));

        // 11 is 7 from the hand at 4 but 3 from the point at 8, so 8 goes and the hand stays.
        _game.TapField(new Vector3(11f, 0, 0));
        Assert.Equal(new[] { -9f }, Hand.positions.Select(p => p.X));
        Assert.Equal(new Vector3(4, 0, 0), Hand.curPos);

        // About 9.2 from the hand and 14.2 from the point at -9, so the tap is out of reach of
        // both.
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
        // The offer opens between 0.1 and 0.3 s after the last point is taken.
        _game.Seconds(0.1f);
        Assert.False(Dialog.Owner.ActiveSelf);
        _game.Seconds(0.2f);
        Assert.True(Dialog.isTutorial && Dialog.Owner.ActiveSelf);
        Assert.Equal(new[] { "Saw" }, Dialog.cards!.Select(c => c.propsName));
        Assert.True(_game.Screen.isShowingPowerUpDialog);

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
        Assert.Equal(Tutorial.touchBuildWeaponPositions, Hand.positions);
        Assert.Equal(0, _game.Manager.currentLevelScript!.cachedPowerUp);
    }

    [Fact]
    public void Replaying_level_one_in_the_tap_stage_restarts_it_and_opens_one_offer_only()
    {
        ToTapStage();
        _game.Manager.ReplayGame();
        Assert.True(Spawner.isShowTutorial);
        Assert.False(Spawner.isSpawnBlock);
        // The replay starts the whole 3.3 s delay again, loading included, so 3.4 s just passes
        // it.
        _game.Seconds(3.4f);
        Assert.True(Hand.isShow);
        Assert.Single(Spawner.blocks);
        TapAll();
        _game.Seconds(0.5f);
        // The list and the scene are both counted, since a second opening could leave a card
        // object that the list no longer holds.
        Assert.Single(Dialog.cards!);
        Assert.Single(Dialog.cardParent.Children);
    }
}
