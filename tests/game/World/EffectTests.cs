/*
 * Checks how effects are spawned by name, how tile chips follow field events and how the timed
 * remover ends an effect. Most tests take a bench and its effect manager from Bench, spawn
 * something, and look for the resulting ParticleEmitter among the runtime's components or under
 * the level's body. Time is then advanced to see whether the object goes, stays or is used again.
 * Marker supplies plain templates where a test needs to tell copies apart by name.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

public sealed class EffectTests
{
    /// <summary>
    /// The bench comes first, because the effect manager is built into the world that it sets up.
    /// </summary>
    static (WorldBench, EffectManager) Bench()
    {
        var bench = new WorldBench();
        return (bench, WorldSetup.BuildEffects());
    }

    /// <summary>
    /// A template is a function that builds a new object on each call. PlayOnCreate is off, so an
    /// emitter found playing must have been started by the spawn call.
    /// </summary>
    static Template Marker(string name, float destroyAfter = 0f) => () =>
    {
        var root = new SceneObject(name);
        root.AddComponent<ParticleEmitter>().PlayOnCreate = false;
        if (destroyAfter > 0) root.AddComponent<VFX>().destroyAfter = destroyAfter;
        return root;
    };

    [Theory]
    [InlineData(EffectManager.TAP_FX)]
    [InlineData(EffectManager.BUILD_TOWER_SUCCESS_FX)]
    [InlineData(EffectManager.UPGRADE_SUCCESS_FX)]
    [InlineData(EffectManager.EXPLODE_BALL_FX)]
    public void A_named_effect_plays_particles_at_the_position_under_the_level_and_then_goes(string name)
    {
        var (bench, effects) = Bench();
        var at = new Vector3(2, 3, -1);

        effects.SpawnEffect(name, at);
        bench.Frames(2);
        var copy = Assert.Single(bench.Runtime.AllComponents<ParticleEmitter>(), e => e.Exists);
        Assert.Equal(at, copy.Transform.Position);
        Assert.Equal(bench.Level.body, copy.Transform.Parent);
        Assert.NotEmpty(bench.Runtime.DrawList.Particles);
        // Waiting 1.5 s is enough for each of these four effects to remove itself, without the
        // test destroying anything.
        bench.Seconds(1.5f);
        Assert.False(copy.Exists);
    }

    [Fact]
    public void The_laser_glow_follows_its_barrel_and_stays_while_the_barrel_does()
    {
        var (bench, effects) = Bench();
        var barrel = new SceneObject("Barrel").Transform;

        var glow = effects.SpawnEffect(EffectManager.LASER_FX, new Vector3(1, 1, 0), barrel)!;
        // Two seconds is longer than the 1.5 s in which the other named effects are gone, so a
        // glow with a similar timer would fail here.
        bench.Seconds(2f);
        Assert.Equal(barrel, glow.Parent);
        Assert.True(glow.Owner.Exists);
        Assert.True(glow.Owner.GetComponent<ParticleEmitter>()!.IsPlaying);
    }

    [Fact]
    public void Two_entries_of_one_name_spawn_two_effects_but_the_parented_form_only_the_first()
    {
        var (bench, effects) = Bench();
        effects.effects = new List<Effect> { new("Twin", Marker("First")), new("Twin", Marker("Second")) };
        var parent = new SceneObject("Parent").Transform;

        effects.SpawnEffect("Twin", Vector3.Zero);
        var parented = effects.SpawnEffect("Twin", Vector3.One, parent);

        // The body holds the two copies from the first call, in list order. The parented copy
        // hangs under its parent instead, so it does not appear as a third child.
        Assert.Equal(new[] { "First", "Second" }, bench.Level.body!.Children.Select(c => c.Owner.Name).ToArray());
        Assert.Equal("First", parented!.Owner.Name);
        Assert.Single(parent.Children);
        Assert.All(bench.Runtime.AllComponents<ParticleEmitter>(), e => Assert.True(e.IsPlaying));
    }

    [Fact]
    public void An_unknown_name_spawns_nothing_and_the_parented_form_answers_nothing()
    {
        var (bench, effects) = Bench();
        var parent = new SceneObject("Parent").Transform;

        effects.SpawnEffect("NoSuchFx", Vector3.Zero);
        effects.SpawnEffect("NoSuchFx", Vector3.Zero, 2f);
        Assert.Null(effects.SpawnEffect("NoSuchFx", Vector3.Zero, parent));
        // Covers all three calls above, including the scaled one, which has no other check of its
        // own.
        Assert.Empty(bench.Runtime.AllComponents<ParticleEmitter>());
    }

    [Fact]
    public void The_scaled_form_makes_an_effect_at_that_share_of_its_size()
    {
        var (bench, effects) = Bench();
        effects.SpawnEffect(EffectManager.EXPLODE_BALL_FX, new Vector3(0, 2, 0), 0.5f);

        // No frame is run first: the scale and position must be right as soon as the call returns.
        var copy = Assert.Single(bench.Runtime.AllComponents<ParticleEmitter>());
        Assert.Equal(new Vector3(0.5f), copy.Transform.LossyScale);
        Assert.Equal(new Vector3(0, 2, 0), copy.Transform.Position);
    }

    [Fact]
    public void A_ground_tile_throws_chips_in_its_colour_from_an_emitter_of_its_own_while_earlier_chips_still_fly()
    {
        var (bench, _) = Bench();
        var tiles = bench.Shape(WorldBench.Block(2, 1), Vector3.Zero).tiles;
        tiles[1].SetColor(new Color(0.2f, 0.9f, 0.3f));
        // Searches the body afresh on each call, so emitters added since the last call are seen.
        // The name filter leaves out the body's other children, such as the shape.
        List<ParticleEmitter> Chips() => bench.Level.body!.Children.Select(c => c.Owner.GetComponent<ParticleEmitter>())
            .Where(e => e != null && e.Name == "Chips").ToList()!;

        var events = FieldEvents.Current;
        events.RaiseGround(tiles[0]);
        Assert.Empty(Chips());    // the rules alone show nothing: the looks follow the events once the scene wires them

        FieldFeedback.Follow(events);
        events.RaiseGround(tiles[0]);
        // Raised in the same frame as the first, so the first emitter still has chips in flight
        // and a second one is needed.
        events.RaiseGround(tiles[1]);
        Assert.Equal(2, Chips().Count(e => e.AliveCount > 0));
        // After a second all chips have died, but the emitters remain and can be used again.
        bench.Seconds(1f);
        Assert.All(Chips(), e => Assert.Equal(0, e.AliveCount));

        events.RaiseGround(tiles[1]);
        var chips = Chips();
        Assert.Equal(2, chips.Count);    // the new chips went out from one of the two, now idle
        var live = Assert.Single(chips, e => e.AliveCount > 0);
        // A reused emitter must take the colour of the tile now ground, whichever tile it served
        // before.
        Assert.Equal(FieldFx.Shown(tiles[1]), live.StartColor);
    }

    /// <summary>
    /// The two flags are opposites: with isDestroy set the object is gone after its 0.5 s, without
    /// it the object outlives the timer.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_timed_remover_takes_its_object_away_only_when_told_to(bool isDestroy, bool stays)
    {
        var bench = new WorldBench();
        var holder = new SceneObject("Holder");
        var vfx = new SceneObject("Effect", holder.Transform).AddComponent<VFX>();
        vfx.destroyAfter = 0.5f;
        vfx.isDestroy = isDestroy;

        bench.Seconds(0.7f);
        Assert.Equal(stays, vfx.Owner.Exists);
        // Destroying the parent must take the effect along even when its own timer did not. In the
        // first case it is already gone.
        SceneObject.Destroy(holder);
        bench.Frames(1);
        Assert.False(vfx.Owner.Exists);
    }
}
