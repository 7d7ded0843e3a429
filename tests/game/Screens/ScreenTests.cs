/*
 * Checks the panels around play, each test in a harness of its own started at a chosen level and,
 * where it matters, a number of tiles already broken. Most tests call StartPlaying, then change
 * the game through the screen's counters or through taps, and let frames pass before reading the
 * result. The waits matter, because texts and bars are read after a frame and dialogs grow and
 * shrink over some tenths of a second. Several tests decline the level-start offer first, so that
 * it is out of the way of their taps.
 */
using System.Numerics;
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Screens;

/// <summary>The panels of the game scene: loading bar, in-game screen, win and replay dialogs.</summary>
public class ScreenTests
{

    [Fact]
    public void TheLoadingBarHoldsTheGameForOneSecondAndHidesOnTheFrameItFills()
    {
        var game = new GameHarness(GameHarness.AtLevel(4, 0));
        // The level is not there at once, so the test waits for it before it counts loading
        // frames.
        Assert.True(game.Until(() => game.Manager.currentLevelScript != null, 1f));
        var loading = game.Manager.loadingScene;
        int loadingFrames = 0;
        while (game.State == GameState.LOADING)
        {
            Assert.True(loading.Owner.ActiveSelf);
            loadingFrames++;
            game.Frames(1);
        }
        Assert.Equal(GameState.PLAYING, game.State);
        // Sixty frames are one second at the harness's 60 frames a second. The bar must be hidden
        // as soon as the state changes, with no further frame run in between.
        Assert.Equal(60, loadingFrames);
        Assert.False(loading.Owner.ActiveSelf);
        Assert.Equal(1f, loading.loadingFill.FillAmount, 3);
    }

    [Theory]
    [InlineData(5, 40)]
    [InlineData(2, 0)]
    [InlineData(7, 70)]
    [InlineData(31, 10)]
    public void AReloadedLevelOpensWithItsBarWhereItStood(int level, int broken)
    {
        var game = new GameHarness(GameHarness.AtLevel(level, broken));
        game.StartPlaying();
        game.Frames(1);
        int target = game.Manager.currentLevelScript!.numberOfTile;

        Assert.Equal(broken, game.Screen.curNumberOfBrokenTile);
        // The cast comes before the division; whole-number division would give 0 for any
        // unfinished level.
        Assert.Equal((float)broken / target, game.Screen.levelStreakPointImg.FillAmount, 3);
        Assert.Equal($"Level {level}", game.Screen.levelText.Text);
        Assert.Equal($"{broken} / {target} tiles broken", game.Screen.levelProgressText.Text);
    }

    [Fact]
    public void TheBarTextFollowsEachBrokenTileAndStopsAtTheTarget()
    {
        // Starts with 4 tiles broken, so one more has to read 5 and not 1.
        var game = new GameHarness(GameHarness.AtLevel(3, 4));
        game.StartPlaying();
        int target = game.Manager.currentLevelScript!.numberOfTile;

        game.Screen.IncreaseNumberOfBrokenTile(1);
        game.Frames(1);
        Assert.Equal($"5 / {target} tiles broken", game.Screen.levelProgressText.Text);

        // With 5 already counted this overshoots the target by 5, yet the text must stop at the
        // target.
        game.Screen.IncreaseNumberOfBrokenTile(target);
        game.Frames(1);
        Assert.Equal($"{target} / {target} tiles broken", game.Screen.levelProgressText.Text);
    }

    [Fact]
    public void AFullCoinStreakEmptiesTheBarAndEarnsAnOffer()
    {
        var game = new GameHarness(GameHarness.AtLevel(3, 0));
        game.StartPlaying();
        var level = game.Manager.currentLevelScript!;
        game.Seconds(0.5f);
        Assert.False(game.Screen.isNewGame);

        // One coin short of the streak: for a streak of 10 the bar would stand at 0.9, with no
        // offer earned yet.
        game.Screen.IncreaseNumberOfCoinGet(level.coinStreakPoint - 1);
        game.Frames(1);
        Assert.Equal(0, level.cachedPowerUp);
        Assert.Equal((float)(level.coinStreakPoint - 1) / level.coinStreakPoint, game.Screen.coinStreakPointImg.FillAmount, 3);

        // The last coin completes the streak: the coin count returns to 0, one offer is added to
        // cachedPowerUp, and the dialog opens.
        game.Screen.IncreaseNumberOfCoinGet(1);
        game.Frames(1);
        Assert.Equal(1, level.cachedPowerUp);
        Assert.Equal("1", game.Screen.cachedPowerUpText.Text);
        Assert.Equal(0, game.Screen.curCoinGetFromBrokenTile);
        Assert.True(game.Screen.isShowingPowerUpDialog);
    }

    [Fact]
    public void AWinOpensTheDialogOverTheScreenAndItsButtonComesLate()
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 0));
        game.StartPlaying();
        var win = game.Manager.uiManager.winDialog;

        // Breaking the whole target in one call wins the level, and a single frame is enough for
        // the state to change.
        game.Screen.IncreaseNumberOfBrokenTile(game.Manager.currentLevelScript!.numberOfTile);
        game.Frames(1);
        Assert.Equal(GameState.FINISHED, game.State);
        Assert.True(win.Owner.ActiveSelf);
        Assert.True(game.Screen.Owner.ActiveSelf);

        // The button is still at zero scale 1.7 s after the win, and a tap on it must not leave
        // the FINISHED state. Half a second later it is at full size.
        game.Seconds(1.7f);
        Assert.Equal(Vector3.Zero, win.nextLevelBtn.LocalScale);
        game.Tap(win.nextLevelBtn.Owner.GetComponent<Button>()!);
        Assert.Equal(GameState.FINISHED, game.State);

        game.Seconds(0.5f);
        Assert.Equal(Vector3.One, win.nextLevelBtn.LocalScale);
    }

    /// <summary>The won level's time, tiles and weapons, beside the title and the button.</summary>
    [Fact]
    public void TheWinDialogShowsTheWonLevelsTimeTilesAndWeapons()
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 0));
        game.StartPlaying();
        var dialog = game.Screen.powerUpDialog;
        // Waits for the cards and for the dialog to finish growing, so that the tap lands on a
        // card in its final place.
        Assert.True(game.Until(() => dialog.cards is { Count: > 0 } && dialog.body.LocalScale.X > 0.99f, 1f));
        game.Tap(dialog.cards![0].GetComponent<Button>()!);
        game.Seconds(0.3f);
        // One build on the first slot is what the Weapons figure counts.
        game.Tap(game.Screen._towerBuilds[0].button);
        game.Seconds(3f);
        int target = game.Manager.currentLevelScript!.numberOfTile;
        // Seven tiles more than needed are reported, but the Tiles figure must show the target.
        game.Screen.IncreaseNumberOfBrokenTile(target + 7);
        game.Seconds(0.5f);

        var win = game.Manager.uiManager.winDialog;
        string Figure(string name) => win.Owner.Find(name + "/Value")!.GetComponent<Label>()!.Text;
        Assert.Equal("Level 2 complete!", win.title.Text);
        Assert.Equal("0:03", Figure("Time"));
        Assert.Equal(target.ToString(), Figure("Tiles"));
        Assert.Equal("1", Figure("Weapons"));
        // Clock drops the fraction instead of rounding: 65.9 s is one minute and 5.9 s, shown as
        // 1:05.
        Assert.Equal("1:05", WinFigures.Clock(65.9f));
    }

    /// <summary>
    /// Two taps are the closest miss and three the least that opens the panel.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void ThreeQuickTapsOnTheHiddenAreaOpenTheDebugPanel(int taps, bool opens)
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 0));
        game.StartPlaying();
        game.DeclineOffer();
        var area = game.Screen.topElements.Owner.Find("CheatArea")!.GetComponent<Button>()!;

        for (int i = 0; i < taps; i++) game.Tap(area);

        Assert.Equal(opens, game.Screen.cheat.Owner.ActiveSelf);
    }

    [Fact]
    public void ADoubleTapHidesTheTopBarAndAnotherBringsItBack()
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 0));
        game.StartPlaying();
        game.DeclineOffer();
        var toggle = game.Screen.Owner.Find("TopBarToggle")!.GetComponent<Button>()!;

        // A first tap alone must leave the bar as it is; the second one right after it hides the
        // bar.
        game.Tap(toggle);
        Assert.True(game.Screen.topElements.Owner.ActiveSelf);
        game.Tap(toggle);
        Assert.False(game.Screen.topElements.Owner.ActiveSelf);

        // The pause sets the next two taps apart from the first two, so they count as a new pair.
        game.Seconds(1.1f);
        game.Tap(toggle);
        game.Tap(toggle);
        Assert.True(game.Screen.topElements.Owner.ActiveSelf);
    }

    [Fact]
    public void APressOutsideTheOpenMenuClosesItAndAPressInsideDoesNot()
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 0));
        game.StartPlaying();
        game.Tap(game.Screen.topElements.Owner.Find("MenuButton")!.GetComponent<Button>()!);
        game.Seconds(0.3f);
        Assert.True(game.Screen.isBlur);

        // A tap within the menu's own bounds must not count as a press outside.
        game.Tap(game.Screen.settingBounds);
        Assert.True(game.Screen.isBlur);

        // A raw screen position away from the menu. isBlur falls at once, while the menu needs the
        // following 0.3 s to shrink to nothing.
        game.Press(new Vector2(270, 200));
        Assert.False(game.Screen.isBlur);
        game.Seconds(0.3f);
        Assert.Equal(0f, game.Screen.settingElement.LocalScale.Y, 3);
    }

    [Fact]
    public void EscapeOpensTheMenuAndEscapeClosesItWhileNoDialogCoversIt()
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 0));
        game.StartPlaying();
        void Escape()
        {
            // Set once and not cleared here. The 0.3 s that follow are about 18 frames, so a press
            // seen by more than one of them would open and close the menu again and again.
            game.Runtime.Input.EscapePressed = true;
            game.Seconds(0.3f);
        }

        // The level-start offer covers the MENU button: Escape leaves it shut.
        var offer = game.Screen.powerUpDialog;
        // The offer must be up and full size first; otherwise Escape would be tried with nothing
        // covering the button.
        Assert.True(game.Until(() => offer.Owner.ActiveSelf && offer.body.LocalScale.X > 0.99f, 2f), "no offer is up");
        Escape();
        Assert.False(game.Screen.isBlur);
        game.DeclineOffer();

        Escape();
        Assert.True(game.Screen.isBlur);
        Assert.Equal(1f, game.Screen.settingElement.LocalScale.Y, 3);
        Escape();
        Assert.False(game.Screen.isBlur);
        Assert.Equal(0f, game.Screen.settingElement.LocalScale.Y, 3);
        // A press is seen by one frame only.
        game.Seconds(0.3f);
        Assert.False(game.Screen.isBlur);
    }

    [Fact]
    public void TheReplayDialogPopsInAndShrinksAwayWhenCancelled()
    {
        var game = new GameHarness(GameHarness.AtLevel(2, 0));
        game.StartPlaying();
        var dialog = game.Screen.replayDialog;

        game.Screen.ShowReplayDialog();
        // No frame has run since the call, so the body is still at zero scale; it reaches full
        // size within 0.35 s.
        Assert.Equal(Vector3.Zero, dialog.body.LocalScale);
        game.Seconds(0.35f);
        Assert.Equal(Vector3.One, dialog.body.LocalScale);

        game.Tap(dialog.body.Owner.Find("CloseButton")!.GetComponent<Button>()!);
        // The dialog stays active while it shrinks and is switched off only afterwards, within
        // 0.25 s.
        Assert.True(dialog.Owner.ActiveSelf);
        game.Seconds(0.25f);
        Assert.False(dialog.Owner.ActiveSelf);
        // Cancelling must leave the level and the play state as they were.
        Assert.Equal(2, game.Manager.data.currentLevel);
        Assert.Equal(GameState.PLAYING, game.State);
    }
}
