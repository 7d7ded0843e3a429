/*
 * Plays levels through GameHarness and judges what a player would see from scene state: emitters
 * found by name, scales, colours, positions and screen rectangles. Tests that need a running level
 * get it from PlayingLevel; the loading test builds its own harness, because PlayingLevel returns
 * only once loading is over. The effects are brief, so the tests look for them soon after their
 * cause. ScreenOf repeats the camera's projection for window sizes the host does not have.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>What a player sees of impacts and rewards: shards and a dent where a tap lands, chips where the gear grinds,
/// coins springing up in view, the coin-streak bar's pulse and glow, the win's confetti, and the loading look.</summary>
public class ImpactLookTests
{
    static GameHarness PlayingLevel(int level)
    {
        var store = new PreferenceStore();
        store.SetInt("Current Level", level);
        var game = new GameHarness(store);
        game.StartPlaying();
        return game;
    }

    /// <summary>
    /// The list is a snapshot of the emitters that exist now; call again after a tick to see bursts
    /// that came or went.
    /// </summary>
    static List<ParticleEmitter> Bursts(GameHarness game, string name) =>
        game.Runtime.AllComponents<ParticleEmitter>().Where(e => e.Exists && e.Name == name).ToList();

    [Fact]
    public void A_tap_throws_shards_in_the_tiles_colours_and_dents_the_drawn_shape_while_its_tiles_stay_put()
    {
        var game = PlayingLevel(3);
        // TapLowestTile passes over tiles above a Y of 10, so waiting for one below 6 gives the
        // tap something to hit.
        Assert.True(game.Until(() => game.Runtime.AllComponents<Tile>().Any(t => !t.hasDetach && t.Transform.Position.Y < 6f), 10f));
        // Taken before the tap, which can detach the tiles it hits and so drop them from this
        // filter. The shards must match the colour after lighting.
        var colours = game.Runtime.AllComponents<Tile>().Where(t => !t.hasDetach).Select(t => t.renderer.Color.Scaled(t.renderer.Light)).ToHashSet();
        Assert.True(game.TapLowestTile());

        var shards = Bursts(game, "Shards");
        Assert.NotEmpty(shards);
        Assert.All(shards, s => Assert.Contains(s.StartColor, colours));
        // The camera stands at negative Z (see ScreenOf), so a smaller Z is nearer to the viewer.
        Assert.All(shards, s => Assert.True(s.AliveCount > 0 && s.Transform.Position.Z < -0.5f, "shards behind the tiles"));

        var squash = game.Runtime.AllComponents<ShapeSquash>().Single();
        var shape = squash.Owner.GetComponent<Shape>()!;
        game.Frames(2);
        // A dent moves realTile away from the tile's own transform, which stays a child of the
        // shape.
        var moved = shape.tiles.Where(t => Vector3.Distance(t.realTile.Position, t.Transform.Position) > 0.02f).ToList();
        Assert.NotEmpty(moved);
        Assert.All(moved, t => Assert.Equal(shape.Transform, t.Transform.Parent));
        game.Seconds(0.3f);
        Assert.DoesNotContain(game.Runtime.AllComponents<ShapeSquash>(), s => s.Exists);
        Assert.All(shape.tiles.Where(t => t.Exists && !t.hasDetach), t => Assert.Equal(Vector3.Zero, t.realTile.LocalPosition));
    }

    [Fact]
    public void The_gear_throws_chips_and_sparks_coins_spring_up_in_view_and_the_streak_bar_pulses_and_glows()
    {
        var game = PlayingLevel(2);
        var bar = game.Screen.coinStreakPointSlider;
        var glow = bar.Transform.Find("Glow")!.Owner.GetComponent<Box>()!;
        bool chips = false, sparks = false, pulsed = false, glowed = false;
        var rising = new Dictionary<SpawnedCoin, float>();
        bool sprang = false;
        // Each flag stays set once its effect was seen, as the effects need not share a frame. The
        // loop also ends after 40 seconds of game time or when the level is over, and the asserts
        // after it name what was missing.
        float until = game.Runtime.Time.Time + 40f;
        while (!(chips && sparks && pulsed && glowed && sprang) && game.Runtime.Time.Time < until && game.State == GameState.PLAYING)
        {
            game.TapLowestTile();
            for (int i = 0; i < 4; i++)
            {
                game.Frames(1);
                chips |= Bursts(game, "Chips").Count > 0;
                sparks |= Bursts(game, "Sparks").Count > 0;
                pulsed |= bar.Transform.LocalScale.X > 1.02f;
                glowed |= glow.Color.A > 0.05f;
                foreach (var coin in game.Runtime.AllComponents<SpawnedCoin>().Where(c => c.Exists && c.Owner.ActiveInHierarchy))
                {
                    float y = coin.Transform.Position.Y;
                    // The first sighting only records the height: a coin first seen at -3 has
                    // sprung once it is above -2.5.
                    if (!rising.TryGetValue(coin, out float placedAt)) rising[coin] = y;
                    else if (y > placedAt + 0.5f) sprang = true;
                    foreach (var (w, h) in new[] { (400, 900), (1280, 720) })
                    {
                        var s = ScreenOf(coin.Transform.Position, w, h);
                        Assert.True(s.X > 0 && s.X < w && s.Y > 0 && s.Y < h, $"a coin at {coin.Transform.Position} is out of a {w} x {h} window");
                    }
                }
            }
        }
        Assert.True(chips && sparks, "the gear threw no chips or sparks");
        Assert.True(sprang, "no coin sprang up from where it was placed");
        Assert.True(pulsed && glowed, "the coin-streak bar neither pulsed nor glowed");
    }

    /// <summary>Where a world point shows in a window of that size, the camera framed for it.</summary>
    static Vector2 ScreenOf(Vector3 world, int width, int height)
    {
        // The camera is put on the Z axis at the distance framed for this window. FieldOfView is
        // the full vertical angle in degrees, so PI / 360 gives half of it in radians: 60 becomes
        // tan 30°, about 0.577. A point on the axis lands in the middle, (0 + 1) / 2 * 400 = 200
        // for a width of 400.
        var camera = Camera.Main!;
        var rel = world - new Vector3(0, 0, -FieldFraming.DistanceFor(width, height, camera.FieldOfView));
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Vector2((rel.X / (rel.Z * tan * width / height) + 1) / 2 * width, (rel.Y / (rel.Z * tan) + 1) / 2 * height);
    }

    [Fact]
    public void The_win_keeps_the_field_in_sight_behind_a_light_dim_with_confetti_and_a_coin_picture()
    {
        var game = PlayingLevel(2);
        Assert.True(game.TapUntil(() => game.State == GameState.FINISHED, 120f), "level 2 not won");
        game.Seconds(0.4f);
        var dialog = game.Runtime.AllComponents<WinDialog>().Single();
        var shade = dialog.Owner.GetComponentsInChildren<Box>().First(b => b.Name == "Shade");
        Assert.True(shade.Color.A < UiPalette.Dim.A / 2, "the win's dim is as dark as any dialog's");
        Assert.True(Bursts(game, "Confetti").Sum(e => e.AliveCount) > 50, "too little confetti");
        Assert.NotNull(dialog.Owner.Find("Coin")!.GetComponent<Image>()!.Picture);
    }

    [Fact]
    public void The_loading_look_covers_the_window_from_the_first_frame_until_the_level_is_there()
    {
        var store = new PreferenceStore();
        store.SetInt("Current Level", 5);
        var game = new GameHarness(store);
        var loading = game.Manager.loadingScene;
        Assert.Null(game.Manager.curMap);
        Assert.True(loading.Owner.ActiveInHierarchy, "the first frame shows the game screen before the level is loaded");
        var shade = loading.Owner.GetComponentsInChildren<Box>().First(b => b.Name == "Shade");
        var (x, y, w, h) = shade.ScreenRect;
        Assert.True(x <= 0 && y <= 0 && x + w >= Camera.Main!.ScreenWidth && y + h >= Camera.Main.ScreenHeight);
        // Until checks before it ticks, so it stops on the first frame that has a map, and the
        // cover must still be up then.
        Assert.True(game.Until(() => game.Manager.curMap != null, 1f));
        Assert.True(loading.Owner.ActiveInHierarchy);
        Assert.Equal("Level 5", game.Screen.levelText.Text);
    }
}
