/*
 * Exercises ParticleEmitter through a headless runtime. The constructor makes an emitter at (1, 2,
 * 0) that does not start by itself; each test adjusts it, emits, advances time with Run and then
 * reads AliveCount or the particles in the draw list.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Effects;

public class ParticleEmitterTests
{
    const float Dt = 1f / 60f;
    readonly Runtime _runtime = new(headless: true);
    readonly ParticleEmitter _emitter;

    public ParticleEmitterTests()
    {
        var obj = new SceneObject("Sparks");
        obj.Transform.Position = new Vector3(1, 2, 0);
        _emitter = obj.AddComponent<ParticleEmitter>();
        // Set before the first tick, so only particles a test asks for appear.
        _emitter.PlayOnCreate = false;
        _emitter.Lifetime = 0.5f;
    }

    void Run(float seconds)
    {
        // Rounds to whole ticks, since plain truncation could lose one to float error: 0.4 seconds
        // is 24 ticks.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) _runtime.Tick(Dt);
    }

    [Fact]
    public void BurstShowsEveryParticleUntilItsLifetimeEnds()
    {
        _emitter.Burst(12);
        Run(0.4f);
        Assert.Equal(12, _runtime.DrawList.Particles.Count);
        // The total of 0.55 seconds is past the 0.5 second lifetime.
        Run(0.15f);
        Assert.Equal(0, _emitter.AliveCount);
        Assert.Empty(_runtime.DrawList.Particles);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayOnCreateBurstsOnceEvenWhenPlayWasAlsoCalled(bool playedByCode)
    {
        _emitter.PlayOnCreate = true;
        _emitter.BurstCount = 7;
        // Play comes before the first tick, when the automatic start is still due; together they
        // must give 7 particles, not 14.
        if (playedByCode) _emitter.Play();
        _runtime.Tick(Dt);
        Assert.Equal(7, _emitter.AliveCount);
    }

    [Fact]
    public void EmitsAtItsRateWhilePlaying()
    {
        _emitter.BurstCount = 0;
        _emitter.Rate = 30;
        // A lifetime longer than the test means no particle dies, so the count equals the number
        // emitted. It also shows that Stop ends emission but leaves living particles alone.
        _emitter.Lifetime = 10;
        _emitter.Play();
        Run(1f);
        Assert.Equal(30, _emitter.AliveCount);
        _emitter.Stop();
        Run(1f);
        Assert.Equal(30, _emitter.AliveCount);
    }

    [Fact]
    public void ParticlesTravelTheirDirectionShrinkingAndFading()
    {
        // The owner's turn of 90 degrees is added to direction 0, so the particle flies up along
        // +y.
        _emitter.Transform.RotationZ = 90;
        _emitter.Direction = 0;
        _emitter.Spread = 0;
        _emitter.Speed = 2;
        _emitter.SpeedVariation = 0;
        _emitter.StartSize = 0.4f;
        _emitter.EndSize = 0;
        _emitter.Burst(1);
        Run(0.25f);

        var p = Assert.Single(_runtime.DrawList.Particles);
        Assert.Equal(1f, p.Position.X, 3);
        // After 0.25 seconds at speed 2 it has risen 0.5. That is half its lifetime, so size has
        // dropped from 0.4 to 0.2 and alpha from 1 to 0.5.
        Assert.Equal(2f + 0.5f, p.Position.Y, 3);
        Assert.Equal(0.2f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
    }

    [Fact]
    public void AnEmitterMadeAfterOneIsDestroyedShowsOnlyItsOwnParticlesWhateverTheOldOneIsAsked()
    {
        _emitter.Burst(40);
        _runtime.Tick(Dt);
        SceneObject.Destroy(_emitter.Owner);
        // The tick lets the destruction take effect before the next emitter is made.
        _runtime.Tick(Dt);
        Assert.Equal(0, _emitter.AliveCount);

        var next = new SceneObject("Next").AddComponent<ParticleEmitter>();
        next.PlayOnCreate = false;
        next.Lifetime = 0.5f;
        next.Burst(3);
        // A stale reference to the destroyed one must not write into storage it gave back.
        _emitter.Burst(3);
        Run(0.1f);
        Assert.Equal(3, next.AliveCount);
        Assert.Equal(3, _runtime.DrawList.Particles.Count);
        // The old emitter stood about 2.24 from the origin, so a particle of its own would fall
        // outside this range.
        Assert.All(_runtime.DrawList.Particles, p => Assert.InRange(Vector3.Distance(p.Position, Vector3.Zero), 0f, 1f));
    }
}
