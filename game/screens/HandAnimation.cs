using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The pointing hand's two clips, drawn by moving its picture: "Click" presses the fingertip down and lets it
/// spring back, "Idle" bobs gently. One clip lasts a second at time scale 1.</summary>
public sealed class HandAnimation : Component
{
    const float PRESS_DEPTH = 18f;
    const float PRESS_SQUASH = 0.12f;
    const float BOB = 8f;

    /// <summary>The picture that moves; its rest place is where the template put it.</summary>
    public Transform picture = null!;
    public string AnimationName { get; private set; } = TutorialHand.IDLE;
    public bool Loop { get; private set; } = true;
    public float TimeScale { get; private set; } = 1f;

    Vector3 _rest;
    float _time;
    bool _restKnown;

    public void Play(string name, bool loop, float timeScale)
    {
        AnimationName = name;
        Loop = loop;
        TimeScale = timeScale;
        _time = 0f;
    }

    protected override void OnFrame()
    {
        if (!_restKnown)
        {
            _rest = picture.LocalPosition;
            _restKnown = true;
        }
        _time += Time.UnscaledDeltaTime * TimeScale;
        float t = Loop ? _time % 1f : Math.Min(_time, 1f);
        if (AnimationName == TutorialHand.CLICK)
        {
            // Down quickly in the first third, back up over the rest.
            float press = t < 0.3f ? t / 0.3f : 1f - (t - 0.3f) / 0.7f;
            picture.LocalPosition = _rest - new Vector3(0, PRESS_DEPTH * press, 0);
            picture.LocalScale = new Vector3(1f + PRESS_SQUASH * press, 1f - PRESS_SQUASH * press, 1f);
        }
        else
        {
            picture.LocalPosition = _rest + new Vector3(0, BOB * MathF.Sin(t * 2 * MathF.PI), 0);
            picture.LocalScale = Vector3.One;
        }
    }
}
