using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The coin-streak bar's reward: a small pulse each time the streak grows, and a warm glow over the bar that eases
/// up while tiles keep coming and fades when they stop. It only draws over the bar: the slider's value and its emptying
/// stay the in-game screen's.</summary>
public sealed class StreakBarGlow : Component
{
    const float PULSE_SCALE = 0.1f;
    const float PULSE_SECONDS = 0.18f;
    /// <summary>Glow added per tile, and how fast it eases towards its target and fades (per second).</summary>
    const float GLOW_PER_TILE = 0.2f;
    const float GLOW_EASE = 10f;
    const float GLOW_FADE = 1.2f;
    const float GLOW_MAX_ALPHA = 0.55f;

    public GamePlay screen = null!;
    public Transform bar = null!;
    public Box glow = null!;

    int _seen;
    float _pulseAge = float.PositiveInfinity;
    float _target, _shown;

    protected override void OnFrame()
    {
        int count = screen.curCoinGetFromBrokenTile;
        if (count > _seen)
        {
            _pulseAge = 0f;
            _target = Math.Min(1f, _target + GLOW_PER_TILE * (count - _seen));
        }
        _seen = count;

        float dt = Time.DeltaTime;
        _pulseAge += dt;
        float pulse = _pulseAge < PULSE_SECONDS ? MathF.Sin(_pulseAge / PULSE_SECONDS * MathF.PI) * PULSE_SCALE : 0f;
        var scale = new Vector3(1f + pulse, 1f + pulse, 1f);
        if (bar.LocalScale != scale) bar.LocalScale = scale;

        _target = Math.Max(0f, _target - GLOW_FADE * dt);
        _shown += (_target - _shown) * Math.Min(1f, GLOW_EASE * dt);
        glow.Color = glow.Color.WithAlpha(GLOW_MAX_ALPHA * _shown);
    }
}
