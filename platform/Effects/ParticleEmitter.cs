using System.Buffers;
using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Small camera-facing particles: bursts and continuous emission, with gravity, fade and shrink.
/// Particles live in world space (moving the emitter leaves them behind); sizes, speeds and gravity follow the
/// emitter's world scale and the emission direction turns with it.</summary>
public sealed class ParticleEmitter : Component, IDrawable
{
    /// <summary>A cap that keeps a mistaken rate or burst from eating memory.</summary>
    public const int MaxParticles = 4096;
    const int MinCapacity = 16;

    struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Scale;
    }

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _emitCarry;
    bool _played;
    bool _reportedFull;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }
    /// <summary>Fired at once by Play.</summary>
    public int BurstCount { get; set; } = 20;
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 3f;
    /// <summary>Each particle's speed is Speed less up to this share of it, so a burst does not move as one ring.</summary>
    public float SpeedVariation { get; set; } = 0.3f;
    /// <summary>Full width of the emission cone, degrees.</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Emission direction about z, degrees (0 is +x).</summary>
    public float Direction { get; set; } = 90f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Plays on the first frame unless Play was already called (properties set after AddComponent still apply).</summary>
    public bool PlayOnCreate { get; set; } = true;
    /// <summary>Emitting at Rate: from Play until Stop.</summary>
    public bool IsPlaying { get; private set; }
    public int AliveCount => _count;

    /// <summary>Fires BurstCount particles and emits Rate per second until Stop.</summary>
    public void Play()
    {
        _played = true;
        IsPlaying = true;
        Burst(BurstCount);
    }

    /// <summary>Stops emitting; particles already out live their lifetime.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _emitCarry = 0f;
    }

    public void Burst(int count)
    {
        if (count < 0) { Log.Error($"ParticleEmitter {Name}: burst of {count} particles ignored"); return; }
        if (count > MaxParticles - _count)
        {
            ReportFull();
            count = MaxParticles - _count;
        }
        EnsureCapacity(_count + count);
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnCreate && !_played) Play();
    }

    protected internal override void OnFrame()
    {
        float dt = Owner.Runtime.Time.DeltaTime;
        Simulate(dt);
        if (!IsPlaying || !(Rate > 0f)) return;
        _emitCarry += Rate * dt;
        int due = (int)_emitCarry;
        _emitCarry -= due;
        for (int i = 0; i < due; i++) Spawn();
    }

    public void Draw(DrawList list)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = Lifetime > 0f ? Math.Clamp(p.Age / Lifetime, 0f, 1f) : 1f;
            float size = (StartSize + (EndSize - StartSize) * t) * p.Scale;
            list.Particles.Add(new ParticleDraw { Position = p.Position, Size = size, Color = Color.Lerp(StartColor, EndColor, t) });
        }
    }

    void Simulate(float dt)
    {
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                // Swap the last one in: order does not matter for points.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= Gravity * p.Scale * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Spawn()
    {
        if (_count == _particles.Length && !EnsureCapacity(_count + 1)) return;
        var t = Transform;
        float scale = MathF.Abs(t.LossyScale.X);
        float degrees = Direction + t.RotationZ + RandomSource.Range(-Spread / 2f, Spread / 2f);
        float radians = degrees * MathF.PI / 180f;
        float speed = Speed * scale * (1f - Math.Clamp(SpeedVariation, 0f, 1f) * RandomSource.Value);
        _particles[_count++] = new Particle
        {
            Position = t.Position,
            Velocity = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f) * speed,
            Scale = scale,
        };
    }

    /// <summary>Particles alive at once after a burst into steady emission: the first storage is made this big, so a
    /// short-lived emitter allocates once rather than at each doubling.</summary>
    int PeakEstimate => BurstCount + (Rate > 0f && Lifetime > 0f ? (int)MathF.Min(MathF.Ceiling(Rate * Lifetime) + 1f, MaxParticles) : 0);

    /// <summary>Grows storage by doubling, so steady emission stops allocating once it has reached its peak.</summary>
    bool EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length) return true;
        if (needed > MaxParticles)
        {
            ReportFull();
            return false;
        }
        int capacity = Math.Clamp(Math.Max(needed, Math.Max(_particles.Length * 2, PeakEstimate)), MinCapacity, MaxParticles);
        var grown = ArrayPool<Particle>.Shared.Rent(capacity);
        Array.Copy(_particles, grown, _count);
        GiveBack(_particles);
        _particles = grown;
        return true;
    }

    /// <summary>Storage goes back to the shared pool when the emitter goes: effects come and go many times a second.</summary>
    protected internal override void OnDestroyed()
    {
        GiveBack(_particles);
        _particles = Array.Empty<Particle>();
        _count = 0;
    }

    static void GiveBack(Particle[] storage)
    {
        if (storage.Length > 0) ArrayPool<Particle>.Shared.Return(storage);
    }

    void ReportFull()
    {
        if (!_reportedFull) Log.Error($"ParticleEmitter {Name}: more than {MaxParticles} particles asked for; the rest are dropped");
        _reportedFull = true;
    }
}
