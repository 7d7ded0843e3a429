using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>What the player sees and hears when something happens in the field: one call per event from where it happens,
/// so the game's rules stay free of looks and sounds.</summary>
public static class FieldFeedback
{
    static bool Playing => GameManager.Instance is { } game && game.state == GameState.PLAYING;

    public static void Tapped(Vector3 point) => SoundBoard.Tap();

    public static void Loosened(Tile tile)
    {
        if (Playing) SoundBoard.Loose();
    }

    public static void Split(Shape shape) => SoundBoard.Split();

    public static void Ground(Tile tile) => SoundBoard.Grind();

    public static void CoinPopped(SpawnedCoin coin)
    {
        var screen = GamePlay.Instance;
        float streak = screen != null && screen.numberOfCoinStreakPoint > 0 ? (float)screen.curCoinGetFromBrokenTile / screen.numberOfCoinStreakPoint : 0f;
        SoundBoard.Coin(streak);
    }
}
