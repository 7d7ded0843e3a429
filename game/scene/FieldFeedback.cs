using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>What the player sees and hears when something happens in the field: it follows the field's events, so the
/// game's rules stay free of looks and sounds.</summary>
public static class FieldFeedback
{
    /// <summary>Shows and plays what the events tell of, from now on.</summary>
    public static void Follow(FieldEvents events)
    {
        events.Tapped += Tapped;
        events.TileTapped += TileTapped;
        events.Loosened += Loosened;
        events.Split += Split;
        events.Ground += Ground;
        events.Won += Won;
        events.CoinPopped += CoinPopped;
    }

    static bool Playing => GameManager.Instance is { } game && game.state == GameState.PLAYING;

    const int SHARDS_PER_TILE = 5;
    const int CRACK_POINTS = 24;
    const int CHIPS = 5;
    const int SPARKS = 3;
    static readonly Color SparkColor = new(1f, 0.93f, 0.6f);
    static readonly Color CrackColor = new(1f, 1f, 1f, 0.95f);

    static void Tapped(Vector3 point) => SoundBoard.Tap();

    /// <summary>A tile under a tap, before it takes the damage: shards in its colour, and a dent in its shape.</summary>
    static void TileTapped(Tile tile, Vector3 centre)
    {
        if (!tile.Exists || tile.hasDetach) return;
        FieldFx.Emitter("Shards", FieldFx.Shards, FieldFx.Shown(tile)).At(tile.Transform.Position, SHARDS_PER_TILE);
        if (tile.shape is { } shape && shape.Exists) ShapeSquash.Hit(shape, centre);
    }

    static void Loosened(Tile tile)
    {
        if (Playing) SoundBoard.Loose();
    }

    /// <summary>A shape about to break into its marked parts: a flash along the cut, where its tiles border the loose ones.</summary>
    static void Split(Shape shape)
    {
        SoundBoard.Split();
        ParticleEmitter? flash = null;
        int shown = 0;
        foreach (var tile in shape.tiles)
        {
            if (shown >= CRACK_POINTS) break;
            if (tile == null || !tile.Exists || tile.hasDetach || !BordersLooseTile(tile)) continue;
            flash ??= FieldFx.Emitter("Crack", FieldFx.Crack, CrackColor);
            flash.At(tile.Transform.Position, 1);
            shown++;
        }
    }

    static bool BordersLooseTile(Tile t) =>
        IsLoose(t.topLeft) || IsLoose(t.top) || IsLoose(t.topRight) || IsLoose(t.left) || IsLoose(t.right)
        || IsLoose(t.bottomLeft) || IsLoose(t.bottom) || IsLoose(t.bottomRight);

    static bool IsLoose(Tile? t) => t != null && t.hasDetach;

    /// <summary>A tile the gear takes: chips in the tile's colour and a few sparks.</summary>
    static void Ground(Tile tile)
    {
        SoundBoard.Grind();
        var at = tile.Transform.Position;
        FieldFx.Emitter("Chips", FieldFx.Chips, FieldFx.Shown(tile)).At(at, CHIPS);
        FieldFx.Emitter("Sparks", FieldFx.Sparks, SparkColor).At(at, SPARKS);
    }

    static readonly Color[] ConfettiColors =
    {
        new(1f, 0.82f, 0.25f), new(0.3f, 0.76f, 0.45f), new(0.26f, 0.52f, 0.9f), new(0.95f, 0.4f, 0.55f), new(0.62f, 0.45f, 0.9f),
    };
    const int CONFETTI_PER_COLOUR = 10;
    const int SHOWER_PER_POINT = 2;
    static readonly float[] ShowerXs = { -7.5f, -5.4f, -3.2f, -1.1f, 1.1f, 3.2f, 5.4f, 7.5f };

    /// <summary>The win: its chime, confetti thrown up from both lower corners of the field and a shower from its top.</summary>
    static void Won()
    {
        SoundBoard.Win();
        foreach (var (x, direction) in new[] { (-7f, 68f), (7f, 112f) })
            foreach (var color in ConfettiColors)
            {
                var look = FieldFx.Confetti with { Direction = direction };
                FieldFx.Emitter("Confetti", look, color).At(new Vector3(x, -13f, 0), CONFETTI_PER_COLOUR);
            }
        foreach (var color in ConfettiColors)
        {
            var shower = FieldFx.Emitter("Confetti", FieldFx.ConfettiShower, color);
            foreach (float x in ShowerXs) shower.At(new Vector3(x, 14f, 0), SHOWER_PER_POINT);
        }
    }

    static void CoinPopped()
    {
        var screen = GamePlay.Instance;
        float streak = screen != null && screen.numberOfCoinStreakPoint > 0 ? (float)screen.curCoinGetFromBrokenTile / screen.numberOfCoinStreakPoint : 0f;
        SoundBoard.Coin(streak);
    }
}
