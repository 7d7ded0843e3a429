/*
 * Passes play requests to HandAnimation under the clip names both share; that class compares with
 * CLICK and draws any other name as the idle bob.
 */
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Plays the hand's animations: "Click" taps, "Idle" rests.</summary>
public sealed class TutorialHand : Component
{
    public const string CLICK = "Click";
    public const string IDLE = "Idle";

    public HandAnimation skeletonAnim = null!;

    public void Touch(bool loop, float timeScale) => skeletonAnim.Play(CLICK, loop, timeScale);

    public void StopTouch(bool loop, float timeScale) => skeletonAnim.Play(IDLE, loop, timeScale);
}
