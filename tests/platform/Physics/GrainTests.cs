/*
 * Tests grains through the public physics interface, so that they answer like ordinary bodies.
 * Grain and Box build the scene, Run or Tick advances it, and IsGrain tells which solver currently
 * holds a body. A body is built on a tick, so tests run a short time before they check that.
 * Further tests cover the switch from grain to ordinary body, the flow through a funnel, and the
 * exchange of momentum.
 */
using System.Numerics;

namespace Gearfall.Platform.Tests.Physics;

using Physics = Gearfall.Platform.Physics;

/// <summary>Grains: round bodies moved by their own solver. What the rest of the runtime reads of a body (queries,
/// triggers, collisions, settings) must not tell them apart from the engine's bodies.</summary>
public class GrainTests
{
    const float Frame = 1f / 60;
    const int GrainLayer = 3;
    readonly Runtime _runtime = new(headless: true);

    void Run(float seconds)
    {
        // Rounds to the nearest whole number of frames so float error cannot drop one; 0.1 seconds
        // is 6 ticks.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) _runtime.Tick(Frame);
    }

    /// <summary>
    /// Everything is set before the next tick, so the body is first built with these values. A
    /// grain needs exactly one centred sphere, not kinematic; the misfit test below shows what
    /// happens otherwise.
    /// </summary>
    static Rigidbody Grain(Vector3 at, float radius = 0.5f, bool gravity = true, int layer = GrainLayer)
    {
        var obj = new SceneObject("grain") { Layer = layer };
        obj.Transform.Position = at;
        var body = obj.AddComponent<Rigidbody>();
        body.IsGrain = true;
        body.UseGravity = gravity;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    static SceneObject Box(string name, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(name);
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>
    /// Reads the built state, not the IsGrain request on the component. It is false while the body
    /// has no host and after it has fallen back to an ordinary body.
    /// </summary>
    static bool IsGrain(Rigidbody body) => body.Host is { IsGrain: true };

    public enum Query { Overlap, OverlapOtherLayer, Ray, RayFromInside, RayAll, BoxCast, BoxCastWallFirst }

    [Theory]
    // a grain of radius 0.5 at (0, 0), a wall 1 thick at x = 5 (faces at 4.5 and 5.5): what each query answers
    [InlineData(Query.Overlap, "grain", 0f)]
    [InlineData(Query.OverlapOtherLayer, "", 0f)]
    [InlineData(Query.Ray, "grain", 2.5f)]
    [InlineData(Query.RayFromInside, "wall", 4.5f)]
    [InlineData(Query.RayAll, "grain wall", 2.5f)]
    [InlineData(Query.BoxCast, "grain", 2.25f)]
    [InlineData(Query.BoxCastWallFirst, "wall", 7.25f)]
    public void Queries_find_grains_as_they_find_other_colliders(Query query, string found, float distance)
    {
        var grain = Grain(Vector3.Zero, gravity: false);
        Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 1));
        // Places the grain behind the wall before the first tick, so the cast meets the wall
        // first.
        if (query == Query.BoxCastWallFirst) grain.Transform.Position = new Vector3(8, 0, 0);
        Run(0.1f);
        Assert.True(IsGrain(grain));

        var names = new List<string>();
        float first = 0f;
        switch (query)
        {
            case Query.Overlap or Query.OverlapOtherLayer:
                var hits = new List<Collider>();
                // The probe sphere reaches from x = 0.4 to 1.2 and so overlaps the grain, whose
                // edge is at 0.5. The second mask has each layer bit set except the grain's, and
                // must find nothing.
                Physics.OverlapSphere(new Vector3(0.8f, 0, 0), 0.4f, hits, query == Query.Overlap ? ~0 : ~(1 << GrainLayer));
                names.AddRange(hits.Select(c => c.Owner.Name));
                break;
            case Query.Ray or Query.RayFromInside:
                // A ray that starts at the grain's centre must ignore the grain and report the
                // wall's face at 4.5.
                var from = query == Query.Ray ? new Vector3(-3, 0, 0) : Vector3.Zero;
                if (Physics.Raycast(from, Vector3.UnitX, out var hit, 20f))
                {
                    names.Add(hit.Object.Name);
                    first = hit.Distance;
                    if (query == Query.Ray)
                    {
                        // From x = -3 the ray meets the near side of the grain at -0.5, a distance
                        // of 2.5, and the normal faces back towards the ray's start.
                        Assert.Equal(-0.5f, hit.Point.X, 3);
                        Assert.Equal(-1f, hit.Normal.X, 3);
                    }
                }
                break;
            case Query.RayAll:
                var all = Physics.RaycastAll(new Vector3(-3, 0, 0), Vector3.UnitX, 20f);
                // The expected text "grain wall" also fixes the order, nearest first.
                names.AddRange(all.Select(h => h.Object.Name));
                first = all[0].Distance;
                break;
            case Query.BoxCast or Query.BoxCastWallFirst:
                // The box is 0.25 deep on each side of its centre, so its front starts at -2.75.
                // It travels 2.25 to the grain at -0.5, or 7.25 to the wall at 4.5.
                if (Physics.BoxCast(new Vector3(-3, 0, 0), new Vector3(0.25f, 0.25f, 0.5f), Vector3.UnitX, out var cast, maxDistance: 20f))
                {
                    names.Add(cast.Object.Name);
                    first = cast.Distance;
                }
                break;
        }

        Assert.Equal(found, string.Join(" ", names));
        // Boxes carry the engine's skin of 0.01.
        if (names.Count > 0) Assert.InRange(first, distance - 0.015f, distance + 0.005f);
    }

    [Fact]
    public void A_grain_falling_through_a_trigger_is_inside_once_and_leaves_once()
    {
        // The zone spans y from -4 to -2. The first check expects the grain inside it, the second
        // well below.
        var zone = Box("zone", new Vector3(0, -3, 0), new Vector3(4, 2, 1));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var grain = Grain(Vector3.Zero, radius: 0.2f);
        var grainProbe = grain.Owner.AddComponent<ContactProbe>();

        Run(0.8f);
        Assert.Equal((1, 0), (zoneProbe.Enters, zoneProbe.Exits));
        Run(1.2f);

        // Proves the grain passed right through, so the exit counted next is a real one.
        Assert.True(grain.Transform.Position.Y < -5f);
        Assert.Equal((1, 1), (zoneProbe.Enters, zoneProbe.Exits));
        Assert.Equal((1, 1), (grainProbe.Enters, grainProbe.Exits));
    }

    [Fact]
    public void A_grain_landing_on_a_kinematic_body_starts_one_collision_on_both_sides_and_resting_there_starts_no_more()
    {
        var platform = Box("platform", Vector3.Zero, new Vector3(6, 1, 1));
        // A kinematic platform stays put when the grain lands, which keeps the expected heights
        // exact.
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        var platformProbe = platform.AddComponent<ContactProbe>();
        var grain = Grain(new Vector3(0, 2, 0), radius: 0.2f);
        var grainProbe = grain.Owner.AddComponent<ContactProbe>();

        Run(2f);

        // The platform's top is at 0.5 and the radius is 0.2, so the grain rests with its centre
        // at 0.7.
        Assert.Equal(0.7f, grain.Transform.Position.Y, 1);
        // Single also covers the time spent resting: a contact that flickered off and on would add
        // a second collision.
        var seen = Assert.Single(platformProbe.Collisions);
        Assert.Same(grain.Owner, seen.Other);
        var point = Assert.Single(seen.Contacts);
        Assert.Equal(0.5f, point.Point.Y, 1);
        Assert.True(point.Normal.Y < -0.99f, $"the normal points from the grain towards the platform: {point.Normal}");
        var felt = Assert.Single(grainProbe.Collisions);
        Assert.Same(platform, felt.Other);
        // Each side gets the normal pointing towards itself, so the grain sees the opposite of
        // what the platform saw.
        Assert.True(felt.Contacts[0].Normal.Y > 0.99f);
    }

    /// <summary>
    /// Ways in which a body stops being one centred, solid, moving sphere.
    /// </summary>
    public enum Misfit { SecondCollider, Trigger, Kinematic, OffCentre }

    [Theory]
    [InlineData(Misfit.SecondCollider)]
    [InlineData(Misfit.Trigger)]
    [InlineData(Misfit.Kinematic)]
    [InlineData(Misfit.OffCentre)]
    public void A_grain_that_no_longer_fits_becomes_an_ordinary_body_and_moves_on(Misfit misfit)
    {
        var grain = Grain(Vector3.Zero, gravity: false);
        grain.Velocity = new Vector3(3, 0, 0);
        Run(0.5f);
        Assert.True(IsGrain(grain));
        // Counted while it is still a grain, to show later that the body was exchanged and not
        // added beside the old one.
        int bodies = _runtime.Physics.BodyCount;

        var sphere = grain.Owner.GetComponent<SphereCollider>()!;
        switch (misfit)
        {
            case Misfit.SecondCollider:
                var child = new SceneObject("part", grain.Transform);
                // The child has no rigid body of its own, so its sphere becomes a second collider
                // of the grain.
                child.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
                child.AddComponent<SphereCollider>().Radius = 0.25f;
                break;
            case Misfit.Trigger: sphere.IsTrigger = true; break;
            case Misfit.Kinematic: grain.IsKinematic = true; break;
            case Misfit.OffCentre: sphere.Center = new Vector3(0.3f, 0, 0); break;
        }
        // Taken just before the change, so only movement after it is measured.
        float x = grain.Transform.Position.X;
        Run(0.5f);

        Assert.False(IsGrain(grain));
        Assert.NotNull(grain.Body);
        Assert.Equal(bodies, _runtime.Physics.BodyCount);
        // At speed 3 for half a second it must go on by 1.5; the velocity has to survive the
        // exchange, even for the kinematic case.
        Assert.Equal(x + 1.5f, grain.Transform.Position.X, 1);
        Assert.Equal(3f, grain.Velocity.X, 2);
    }

    [Fact]
    public void A_grain_whose_trigger_meets_nothing_only_flies_until_its_layer_meets_something()
    {
        const int Nothing = 5;
        // With all 32 layers switched off for this one, the trigger has nothing to report, so the
        // body can stay a grain.
        for (int layer = 0; layer < 32; layer++) Layers.SetCollision(Nothing, layer, false);
        Box("floor", new Vector3(0, -1, 0), new Vector3(10, 1, 1));
        var coin = Grain(Vector3.Zero, radius: 0.2f, layer: Nothing);
        coin.Owner.GetComponent<SphereCollider>()!.IsTrigger = true;
        Run(0.5f);
        Assert.True(IsGrain(coin));
        Assert.True(coin.Transform.Position.Y < -1f, "it falls through the floor it cannot meet");

        // One layer that can meet it is enough: the grain has to become an ordinary body so its
        // trigger can report contacts.
        Layers.SetCollision(Nothing, 0, true);
        Run(0.1f);
        Assert.False(IsGrain(coin));
    }

    [Fact]
    public void Grains_poured_into_a_funnel_all_pass_a_neck_under_four_grains_wide()
    {
        // Two slopes of 24.5 degrees, 0.8 thick, their ends 1.2 apart: the width of the game's narrowest neck.
        const float Slope = 24.5f, Length = 9f, Gap = 1.2f, Radius = 0.16f;
        float turn = Slope * MathF.PI / 180f;
        // Centres each slope so that its inner end lies at x = 0.6 and y = 0 on its middle line.
        // With these numbers the centre is at about (4.70, 1.87), mirrored for the other side.
        float cx = Gap / 2 + Length / 2 * MathF.Cos(turn), cy = Length / 2 * MathF.Sin(turn);
        foreach (int side in new[] { -1, 1 })
        {
            var wall = Box("slope", new Vector3(side * cx, cy, 0), new Vector3(Length, 0.8f, 1));
            // The sign makes both slopes rise outwards from the neck.
            wall.Transform.RotationZ = side * Slope;
        }
        var grains = new List<Rigidbody>();
        for (int row = 0; row < 15; row++)
            for (int col = 0; col < 20; col++)
            {
                // Spacings of 0.4 and 0.45 exceed the grain's diameter of 0.32, and odd rows shift
                // by 0.1, so the 300 grains start without overlap.
                var grain = Grain(new Vector3(-4f + col * 0.4f + row % 2 * 0.1f, 5f + row * 0.45f, 0), Radius);
                grain.Mass = 0.01f;
                grain.Velocity = new Vector3(-2, -5, 0);
                grain.Owner.GetComponent<SphereCollider>()!.Friction = 0.02f;
                grains.Add(grain);
            }

        // Pushed down and aside every frame, as the game pushes its loose tiles.
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            // Multiplying by the mass gives the same acceleration whatever the grain weighs. The
            // force must be given again each frame because it does not last.
            foreach (var grain in grains) grain.AddForce(new Vector3(-1, -5, 0) * grain.Mass);
            _runtime.Tick(Frame);
        }

        // The neck lies around y = 0, so a grain still above -1 after 15 seconds counts as stuck.
        int held = grains.Count(g => g.Transform.Position.Y > -1f);
        Assert.True(held == 0, $"{held} of {grains.Count} grains are held above the neck");
    }

    [Fact]
    public void A_grain_pushes_a_dynamic_body_it_runs_into()
    {
        var crate = Box("crate", new Vector3(3, 0, 0), new Vector3(1, 1, 1));
        var crateBody = crate.AddComponent<Rigidbody>();
        // Neither body has gravity, so the push along x is all that moves them.
        crateBody.UseGravity = false;
        crateBody.Mass = 1f;
        var grain = Grain(Vector3.Zero, radius: 0.25f, gravity: false);
        grain.Mass = 1f;
        grain.Velocity = new Vector3(4, 0, 0);

        // The grain's edge must cover 2.25 to reach the crate's face at 2.5, about 0.56 seconds at
        // speed 4, which leaves time for the hit to show.
        Run(1f);

        // The grain does not feel the crate's mass, but the crate takes the momentum the grain loses.
        Assert.InRange(crateBody.Velocity.X, 2f, 4.5f);
        Assert.True(grain.Velocity.X < 0.5f, $"the grain still runs at {grain.Velocity.X}");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Grains_on_layers_that_do_not_meet_pass_through_each_other(bool meet, bool pass)
    {
        // Sets the pair of layers explicitly for both cases before the grains are built.
        Layers.SetCollision(GrainLayer, GrainLayer + 1, meet);
        var left = Grain(new Vector3(-2, 0, 0), radius: 0.3f, gravity: false);
        var right = Grain(new Vector3(2, 0, 0), radius: 0.3f, gravity: false, layer: GrainLayer + 1);
        left.Velocity = new Vector3(4, 0, 0);
        right.Velocity = new Vector3(-4, 0, 0);

        Run(1f);

        // Unhindered, each travels 4 in one second and they swap places, at 2 and -2. If they
        // collide head on, the left one stays on the left.
        Assert.Equal(pass, left.Transform.Position.X > right.Transform.Position.X);
    }

    [Fact]
    public void A_grain_takes_its_rigid_body_settings_whether_made_before_or_after_it_is_built()
    {
        var early = Grain(new Vector3(-5, 0, 0), gravity: false);
        early.Velocity = new Vector3(0, 2, 0);
        // The impulse adds 1 to the x speed, so half a second moves the grain from (-5, 0) to
        // (-4.5, 1).
        early.AddImpulse(new Vector3(1, 0, 0));
        early.FreezeRotation = true;
        early.AngularVelocityZ = 90f;
        Run(0.5f);
        Assert.True(IsGrain(early));
        Assert.Equal(new Vector3(-4.5f, 1f, 0), early.Transform.Position, new Vector3Comparer(0.02f));
        // Frozen rotation wins over the 90 set afterwards.
        Assert.Equal(0f, early.AngularVelocityZ);

        var late = Grain(new Vector3(5, 0, 0));
        Run(0.1f);
        // Confirms the grain is built, so the settings below reach a body that already exists.
        Assert.True(IsGrain(late));
        late.UseGravity = false;
        late.Velocity = Vector3.Zero;
        late.AngularVelocityZ = 90f;
        // A force lasts one step.
        late.AddForce(new Vector3(0, 1f / Time.FixedDeltaTime, 0));
        Run(1f);
        Assert.Equal(1f, late.Velocity.Y, 2);
        // The range leaves room for a little damping of the spin.
        Assert.InRange(late.AngularVelocityZ, 80f, 90f);
    }

    /// <summary>
    /// Treats vectors as equal when they are at most the tolerance apart.
    /// </summary>
    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
