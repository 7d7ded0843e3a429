using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Small camera-facing particles: bursts and continuous emission, with gravity, fade and shrink.</summary>
public sealed class ParticleEmitter : Component, IDrawable
{
    public float Rate { get; set; }
    public int BurstCount { get; set; } = 20;
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 3f;
    public float Spread { get; set; } = 360f;
    /// <summary>Emission direction about z, degrees (0 is +x).</summary>
    public float Direction { get; set; } = 90f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float Gravity { get; set; }
    public bool PlayOnCreate { get; set; } = true;
    public bool IsPlaying { get; }
    public int AliveCount { get; }

    public void Play() => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
    public void Burst(int count) => throw new NotImplementedException();
    public void Draw(DrawList list) => throw new NotImplementedException();
}
