using System.Numerics;
using Gearfall.Game.Tests.Session;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Scene;

/// <summary>The scene "Game" on the headless host, played through injected pointer input.</summary>
public sealed class GameHarness
{
    public const float FRAME = 1f / 60;

    public const int Seed = 7;

    /// <param name="fromSplash">Start with the splash, which starts the kit, instead of the game scene.</param>
    /// <param name="kitReady">With the splash: what the kit's services, working off the main loop, must have done before
    /// the game starts; frames of no game time wait for it in real time.</param>
    /// <param name="setUp">Runs in the new runtime before its first frame (the test's back ends).</param>
    public GameHarness(PreferenceStore? store = null, string? contentRoot = null, bool fromSplash = false, Func<bool>? kitReady = null,
        Action? setUp = null)
    {
        Runtime = new Runtime(headless: true);
        setUp?.Invoke();
        // The same pictures in the same order whatever ran before.
        RandomSource.Seed(Seed);
        Resources.ContentRoot = contentRoot ?? TestContent.Root;
        Preferences.Use(store ?? new PreferenceStore());
        Runtime.Scenes.Register(GameScene.NAME, GameScene.Build);
        Runtime.Scenes.Register("Splash", SplashScene.Build);
        Runtime.LoadScene(fromSplash ? "Splash" : GameScene.NAME);
        Runtime.Tick(FRAME);
        // Frames of no game time while the kit works, so that the splash cannot end first on a loaded machine.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (kitReady != null && !kitReady() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            Runtime.Tick(0);
        }
        Assert.True(kitReady == null || kitReady() && Runtime.ActiveScene != GameScene.NAME, "the kit was not ready before the game started");
        if (fromSplash) Assert.True(Until(() => Runtime.ActiveScene == GameScene.NAME, 5f), "the splash never led to the game");
    }

    /// <summary>A preference store whose saved progress is the given level and broken-tile count.</summary>
    public static PreferenceStore AtLevel(int level, int streak = 0)
    {
        var store = new PreferenceStore();
        store.SetInt(GameData._CURRENT_LEVEL_KEY, level);
        store.SetInt(GameData._CURRENT_LEVEL_STREAK_POINT_KEY, streak);
        store.SetFloat(GameData._PREVIOUS_TIME_PLAYING_KEY, 0f);
        return store;
    }

    public Runtime Runtime { get; }
    public GameManager Manager => GameManager.Instance;
    public GamePlay Screen => GamePlay.Instance;
    public GameState State => Manager.state;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(FRAME);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FRAME - 1e-3f));

    /// <summary>Frames until the condition holds; false when the game time runs out first.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds / FRAME; i++)
        {
            if (condition()) return true;
            Runtime.Tick(FRAME);
        }
        return condition();
    }

    /// <summary>From a fresh scene to the first playing frame of the saved level.</summary>
    public void StartPlaying() => Assert.True(Until(() => State == GameState.PLAYING, 5f), "the level never started");

    /// <summary>Closes the card dialog (the level-start offer is up on a level's first frames) with its decline button.</summary>
    public void DeclineOffer()
    {
        var dialog = Screen.powerUpDialog;
        Assert.True(Until(() => dialog.Owner.ActiveSelf && dialog.body.LocalScale.X > 0.99f, 1f), "no offer is up");
        Tap(dialog.body.Owner.Find("NoThanksButton")!.GetComponent<Button>()!);
        Seconds(0.2f);
    }

    /// <summary>One press and release at a screen pixel.</summary>
    public void Press(Vector2 screen)
    {
        Runtime.Input.Pointer = screen;
        Runtime.Input.Held = true;
        Runtime.Tick(FRAME);
        Runtime.Input.Held = false;
        Runtime.Tick(FRAME);
    }

    public void Tap(Widget widget)
    {
        var (x, y, width, height) = widget.ScreenRect;
        Press(new Vector2(x + width / 2, y + height / 2));
    }

    public void TapField(Vector3 world) => Press(ToScreen(world));

    static Vector2 ToScreen(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Taps the lowest tile still in a shape, as a player clearing the field from below would.</summary>
    public bool TapLowestTile()
    {
        Tile? lowest = null;
        foreach (var tile in Runtime.AllComponents<Tile>())
        {
            if (tile.hasDetach || !tile.Owner.ActiveInHierarchy) continue;
            var p = tile.Transform.Position;
            if (MathF.Abs(p.X) > 8f || p.Y > 10f || p.Y < -14f) continue;
            if (lowest == null || p.Y < lowest.Transform.Position.Y) lowest = tile;
        }
        if (lowest == null)
        {
            Frames(2);
            return false;
        }
        TapField(lowest.Transform.Position);
        return true;
    }

    /// <summary>Taps tiles until the condition holds; false when the game time runs out first.</summary>
    public bool TapUntil(Func<bool> condition, float maxSeconds)
    {
        float until = Runtime.Time.Time + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.Time > until) return false;
            TapLowestTile();
            Frames(4);
        }
        return true;
    }
}
