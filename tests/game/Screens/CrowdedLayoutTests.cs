/*
 * Fills the screen as far as the game allows and checks by rectangles that nothing is cut off or
 * covered. PlayingIn starts a level at a given window size, the test brings up the offer or the
 * slot markers, and RectOf, Overlap and OnScreen then compare what was laid out. Rectangles are
 * read only after the pop-in or a few frames, since they follow the current layout and scale.
 */
using System.Numerics;
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Screens;

/// <summary>The most the screen holds at once: a five-card offer, five slot markers, the tutorial hand among markers.</summary>
public class CrowdedLayoutTests
{
    /// <summary>
    /// One tall and one wide window, as width and height.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1920, 1080 } };

    /// <summary>
    /// The size is set after the harness is made and before play starts, so the offer and the
    /// markers come up at that size.
    /// </summary>
    static GameHarness PlayingIn(int level, int width, int height)
    {
        var game = new GameHarness(GameHarness.AtLevel(level));
        Camera.Main!.ScreenWidth = width;
        Camera.Main.ScreenHeight = height;
        game.StartPlaying();
        return game;
    }

    /// <summary>
    /// The child may be a path such as "Rect/Tag". A missing child or widget ends the test with a
    /// null reference rather than an empty rectangle.
    /// </summary>
    static (float X, float Y, float Width, float Height) RectOf(SceneObject owner, string child) =>
        owner.Find(child)!.GetComponent<Widget>()!.ScreenRect;

    /// <summary>
    /// Strict on all four sides, so touching is allowed: with a at X 0 and 100 wide, b at X 100 is
    /// clear and b at X 99 overlaps if their heights meet.
    /// </summary>
    static bool Overlap((float X, float Y, float Width, float Height) a, (float X, float Y, float Width, float Height) b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    static void OnScreen((float X, float Y, float Width, float Height) r, string what)
    {
        var camera = Camera.Main!;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= camera.ScreenWidth && r.Y + r.Height <= camera.ScreenHeight, $"{what} {r} is off screen");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Five_build_cards_leave_the_title_and_each_other_clear(int width, int height)
    {
        var game = PlayingIn(19, width, height);
        var dialog = game.Screen.powerUpDialog;
        // The dialog grows as it opens, so the cards are measured only once it is practically full
        // size; smaller cards could pass without room to spare.
        Assert.True(game.Until(() => dialog.cards is { Count: 5 } && dialog.body.LocalScale.X > 0.99f, 1f), "no five-card offer");
        game.Frames(1);
        var title = dialog.body.Find("Title")!.Owner.GetComponent<Label>()!.ScreenRect;
        var cards = dialog.cards!.Select(c => c.GetComponent<Button>()!.ScreenRect).ToList();
        OnScreen(title, "the title");
        for (int i = 0; i < cards.Count; i++)
        {
            OnScreen(cards[i], $"card {i}");
            Assert.False(Overlap(cards[i], title), $"card {i} covers \"Choose a card\"");
            // Starting at i + 1 takes each pair once and never a card with itself: ten pairs for
            // five cards.
            for (int j = i + 1; j < cards.Count; j++) Assert.False(Overlap(cards[i], cards[j]), $"cards {i} and {j} overlap");
        }
        var decline = RectOf(dialog.body.Owner, "NoThanksButton");
        Assert.All(cards, c => Assert.False(Overlap(c, decline)));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Five_slot_markers_each_show_their_tag_clear_of_the_others_and_under_the_top_card(int width, int height)
    {
        var game = PlayingIn(19, width, height);
        game.DeclineOffer();
        var props = WeaponTemplates.Named("Saw")!.Stats;
        // Puts the markers up directly, without picking a card, so the test does not depend on
        // what the offer holds.
        game.Screen.ShowPropsBuildPosition(props.propsSprite, props.propsName);
        game.Frames(2);
        var markers = game.Screen._towerBuilds;
        Assert.Equal(5, markers.Count);
        var topCard = RectOf(game.Screen.topElements.Owner, "Panel");
        foreach (var marker in markers)
        {
            var tag = RectOf(marker.Owner, "Rect/Tag");
            OnScreen(tag, "a tag");
            Assert.False(Overlap(tag, topCard), "a tag is under the top card");
            // The marker itself is left out, because its tag would be compared with itself and
            // overlap.
            foreach (var other in markers.Where(m => m != marker))
            {
                Assert.False(Overlap(tag, RectOf(other.Owner, "Rect")), $"the marker at {other._tower.Transform.Position} covers the tag at {marker._tower.Transform.Position}");
                Assert.False(Overlap(tag, RectOf(other.Owner, "Rect/Tag")));
            }
        }
    }

    [Fact]
    public void The_tutorial_hand_on_a_slot_leaves_every_tag_in_view()
    {
        var game = PlayingIn(1, 540, 960);
        var hand = TutorialManager.Instance.showTutorialHand;
        // The hand comes out about 2.3 s after play starts, so 2.5 s is enough for the tap loop to
        // find it.
        game.Seconds(2.5f);
        while (hand.isShow) game.TapField(hand.curPos);
        game.Seconds(0.6f);
        game.Tap(game.Screen.powerUpDialog.cards![0].GetComponent<Button>()!);
        game.Seconds(0.5f);
        // Makes sure the hand is pointing at a slot; in another stage its picture would be
        // elsewhere and the check below would mean little.
        Assert.Equal(TutorialStage.Build, TutorialManager.Instance.Stage);
        var picture = RectOf(hand.Owner, "Picture");
        // Without a marker the loop would run no checks and the test would pass.
        Assert.NotEmpty(game.Screen._towerBuilds);
        foreach (var marker in game.Screen._towerBuilds)
            Assert.False(Overlap(picture, RectOf(marker.Owner, "Rect/Tag")), "the hand covers a \"Tap to build\" tag");
    }

    /// <summary>A picture whose pivot is its bottom middle stands its marker on the slot, the slot at the rectangle's foot.</summary>
    [Fact]
    public void A_marker_stands_by_its_pictures_pivot()
    {
        var game = PlayingIn(2, 540, 960);
        game.DeclineOffer();
        // The picture is 8 by 16 with four bytes a pixel. The pivot is in pixels, so (4, 0) is
        // half the width at the bottom edge.
        var picture = new Picture("Foot", 8, 16, new byte[8 * 16 * 4]) { Pivot = new Vector2(4, 0) };
        game.Screen.ShowPropsBuildPosition(picture, "Saw");
        game.Frames(1);
        var marker = game.Screen._towerBuilds[0];
        var image = marker.image.ScreenRect;
        var slot = Camera.Main!.WorldToScreenPoint(marker.Transform.Position);
        // Only X and Y are compared, since the marker lies at another depth than its tower.
        Assert.Equal(new Vector2(marker._tower.Transform.Position.X, marker._tower.Transform.Position.Y), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y));
        Assert.Equal(slot.X, image.X + image.Width / 2, 1);
        // Within the little that the marker's nearer depth adds to offsets on screen.
        Assert.InRange(image.Y - slot.Y, -0.02f * image.Height, 0.02f * image.Height);
        // 8 by 16 pixels come out 20 times as large, with the proportions kept.
        Assert.Equal(new Vector2(160, 320), marker.image.Size);
    }
}
