using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Runs the guided tutorial of level 1.</summary>
public sealed class TutorialManager : Component
{
    public static TutorialManager Instance = null!;

    protected override void OnCreate() => Instance = this;

    public void ShowTutorial(float duration)
    {
    }
}
