using System.Collections;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Runs the guided start of level 1: for now its single "Wobbin" block, then ordinary spawning.</summary>
public sealed class TutorialManager : Component
{
    public const string TUTORIAL_BLOCK = "Wobbin";

    public static TutorialManager Instance = null!;

    public SpawnShape spawnShape = null!;
    public RoutineHandle? c;

    protected override void OnCreate() => Instance = this;

    public void ShowTutorial(float duration)
    {
        c?.Stop();
        c = StartRoutine(ShowTutorialIn(duration));
    }

    public IEnumerator ShowTutorialIn(float duration)
    {
        spawnShape.SpawnSingleBlock(TUTORIAL_BLOCK);
        yield return Wait.Seconds(duration);
        // Until the guided hand exists the level goes on as an ordinary tap level.
        spawnShape.Spawn();
    }
}
