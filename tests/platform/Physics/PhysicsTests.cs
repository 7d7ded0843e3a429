/*
 * Exercises the physics layer from the outside: scene objects are built with colliders and rigid
 * bodies, a headless runtime is stepped, and transforms, bodies, contact hooks and spatial queries
 * are checked. The small builders below make floors, balls, static spheres and compound shapes,
 * and Run turns seconds into fixed ticks. Some tests call ProcessPending instead of ticking, which
 * applies queued body and fixture changes without moving anything, so exact positions can be
 * compared. xUnit makes a new instance of the class for each case, so each starts with its own
 * runtime. The alias is needed because the plain name Physics would otherwise mean the enclosing
 * namespace.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Physics;

using Physics = Gearfall.Platform.Physics;

/// <summary>Counts the contact hooks it receives.</summary>
sealed class ContactProbe : Component
{
    /// <summary>
    /// Trigger hooks only; solid contacts go to Collisions and do not change these counts.
    /// </summary>
    public int Enters, Exits;
    public readonly List<(SceneObject Other, Collider OtherCollider, ContactPoint[] Contacts)> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Enters++;
    protected internal override void OnTriggerExit(Collider other) => Exits++;
    /// <summary>
    /// The contacts are copied out with ToArray, so a test can still read them after the callback
    /// has returned.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c) => Collisions.Add((c.Other, c.OtherCollider, c.Contacts.ToArray()));
}

public partial class PhysicsTests
{
    const float Frame = 1f / 60;
    readonly Runtime _runtime = new(headless: true);

    /// <summary>
    /// Rounds to whole ticks, since a plain cast could drop one when the division lands just under
    /// an integer: 0.5 s gives 30 ticks, 0.62 s gives 37 (37.2 rounded).
    /// </summary>
    void Run(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) _runtime.Tick(Frame);
    }

    /// <summary>
    /// The box is 1 high and centred on y, so the surface lies at y + 0.5. Without a Rigidbody it
    /// is static.
    /// </summary>
    static SceneObject Floor(float y = 0, float width = 20)
    {
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, y, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(width, 1, 1);
        return floor;
    }

    /// <summary>A shape of n x n tiles (scale 0.4, sphere radius 0.5: world radius 0.2, spacing 0.4) on one rigid body.</summary>
    static SceneObject Shape(Vector3 position, int n, float rotationZ = 0)
    {
        var shape = new SceneObject("shape");
        shape.Transform.Position = position;
        shape.Transform.RotationZ = rotationZ;
        shape.AddComponent<Rigidbody>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var tile = new SceneObject($"tile{x},{y}", shape.Transform);
                // Centres the grid on the parent: for n = 4 the offsets are -0.6, -0.2, 0.2 and
                // 0.6. Children are added row by row from the bottom, so tile x,y is child y * n +
                // x; tests that pick a tile by index rely on this.
                tile.Transform.LocalPosition = new Vector3((x - (n - 1) / 2f) * 0.4f, (y - (n - 1) / 2f) * 0.4f, 0);
                tile.Transform.LocalScale = new Vector3(0.4f);
                // Tiles carry a collider but no Rigidbody, which is what makes them fixtures of
                // the parent's body. A tile given its own Rigidbody becomes a separate body.
                tile.AddComponent<SphereCollider>();
            }
        return shape;
    }

    static SceneObject Ball(Vector3 position, float radius = 0.25f)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = position;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = radius;
        return ball;
    }

    /// <summary>
    /// A sphere with no Rigidbody, so it stays where it is put; the query tests use it as a target
    /// at a known place and layer.
    /// </summary>
    static SceneObject Static(string name, Vector3 position, int layer, float radius = 0.2f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    [Fact]
    public void CompoundBodyFallsAndRestsOnStaticFloor()
    {
        Floor();
        var shape = Shape(new Vector3(0, 5, 0), 4);
        Run(3f);

        Assert.Equal(2, _runtime.Physics.BodyCount);    // 16 tiles make one body, the floor one static body
        var rb = shape.GetComponent<Rigidbody>()!;
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving: {rb.Velocity}");
        float lowest = shape.Transform.Children.Min(t => t.Position.Y);
        Assert.InRange(lowest, 0.5f + 0.2f - 0.03f, 0.5f + 0.2f + 0.03f);    // floor top + tile radius
        // Lying flat, the centre is at 1.3: floor top 0.5, tile radius 0.2, and 0.6 from the
        // lowest row to the middle. A shape left balancing on a corner would be higher.
        Assert.InRange(shape.Transform.Position.Y, 1.2f, 1.35f);
    }

    /// <summary>
    /// Unparenting must keep the world placement, and the new body must start from it, even though
    /// the old parent is turned and falling.
    /// </summary>
    [Fact]
    public void DetachingOneTileIntoItsOwnBodyKeepsItsWorldPosition()
    {
        var shape = Shape(new Vector3(1, 5, 0), 4, rotationZ: 30);
        Run(0.3f);    // falling and turned: the tile's world placement is not trivial
        var tile = shape.Transform.GetChild(5).Owner;
        var before = tile.Transform.Position;

        tile.Transform.SetParent(null);
        var rb = tile.AddComponent<Rigidbody>();
        // Moves the fixture to the new body without a step, so the position can be compared to
        // four decimals. After the Tick below only a loose bound holds, because the tile falls on.
        _runtime.Physics.ProcessPending();

        Assert.Equal(2, _runtime.Physics.BodyCount);
        Assert.Same(rb, tile.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // The other 15 of the 16 tiles stay on the shape's body.
        Assert.Equal(15, shape.GetComponent<Rigidbody>()!.Body!.FixtureList.Count);
        var p = rb.Body!.Position;
        Assert.Equal(before.X, p.X, 4);
        Assert.Equal(before.Y, p.Y, 4);
        _runtime.Tick(Frame);
        Assert.True(Vector3.Distance(before, tile.Transform.Position) < 0.1f);
        // The default radius 0.5 times the tile's scale 0.4: leaving the parent must not lose the
        // scale.
        Assert.Equal(0.2f, tile.GetComponent<SphereCollider>()!.Fixture!.Shape.Radius, 4);
    }

    /// <summary>7 x 7 tiles leave their body one fixture at a time, 10 x 10 in one swap for an empty body: alike to the game.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    public void EveryTileLeavingItsShapeInOneFrameGetsItsOwnBodyAndZonesHearEachOnce(int n)
    {
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 5, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(8, 8, 1);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var shape = Shape(new Vector3(0, 5, 0), n);
        // Without gravity the shape only drifts, about 0.15 units over the whole test. The 10 x 10
        // one reaches 2 units from its centre and the zone 4, so no tile crosses the edge and any
        // exit would come from the change of body.
        shape.GetComponent<Rigidbody>()!.UseGravity = false;
        shape.GetComponent<Rigidbody>()!.Velocity = new Vector3(0.5f, 0, 0);
        Run(0.1f);
        Assert.Equal(n * n, zoneProbe.Enters);
        // Taken as an array first, because the loop below unparents the tiles and so changes the
        // child list being read.
        var tiles = shape.Transform.Children.Select(t => t.Owner).ToArray();
        var before = tiles.Select(t => t.Transform.Position).ToArray();

        foreach (var tile in tiles)
        {
            tile.Transform.SetParent(null);
            tile.AddComponent<Rigidbody>().UseGravity = false;
        }
        _runtime.Physics.ProcessPending();

        var shapeBody = shape.GetComponent<Rigidbody>()!;
        // The shape's body outlives its last fixture and keeps its velocity, in the one-by-one
        // case and the swap alike.
        Assert.Empty(shapeBody.Body!.FixtureList);
        Assert.Equal(0.5f, shapeBody.Velocity.X, 4);
        // One body per tile, plus the emptied shape and the static zone: 51 for n = 7, 102 for n =
        // 10.
        Assert.Equal(n * n + 2, _runtime.Physics.BodyCount);
        for (int i = 0; i < tiles.Length; i++)
        {
            var rb = tiles[i].GetComponent<Rigidbody>()!;
            Assert.Same(rb, tiles[i].GetComponent<SphereCollider>()!.AttachedRigidbody);
            Assert.Single(rb.Body!.FixtureList);
            Assert.Equal(before[i].X, rb.Body.Position.X, 4);
            Assert.Equal(before[i].Y, rb.Body.Position.Y, 4);
        }
        Run(0.2f);
        // A tile that changes body inside the zone has not left it.
        Assert.Equal(0, zoneProbe.Exits);
        Assert.Equal(n * n, zoneProbe.Enters);
    }

    [Fact]
    public void TriggerZoneCountsEachColliderEnteringAndLeaving()
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(4, 1, 1);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var shape = Shape(new Vector3(0, 2, 0), 2);
        var shapeProbe = shape.AddComponent<ContactProbe>();
        var tileProbe = shape.Transform.GetChild(0).Owner.AddComponent<ContactProbe>();

        // The zone's top is at 0.5. The lower row's bottom edge starts at 1.6 and the upper row's
        // at 2.0, so all four tiles are in once the shape has fallen 1.5 units.
        Run(0.62f);
        Assert.Equal(4, zoneProbe.Enters);      // one per tile collider
        Assert.Equal(4, shapeProbe.Enters);     // the rigid body's object hears each of its colliders
        Assert.Equal(1, tileProbe.Enters);      // the collider's own object hears its own
        // The last tiles leave when the upper row's top edge, which starts at 2.4, passes the
        // zone's bottom at -0.5, a fall of 2.9 units.
        Run(1.5f);
        Assert.Equal(4, zoneProbe.Exits);
        Assert.Equal(4, shapeProbe.Exits);
        Assert.Equal(1, tileProbe.Exits);
    }

    [Fact]
    public void ASleepingBodyMovedOutOfAZoneByCodeLeavesIt()
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = Ball(Vector3.Zero);
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;

        Run(3f);
        Assert.Equal(1, zoneProbe.Enters);
        // Asleep, the ball would not move by itself, so the exit below can only come from the
        // position set by code.
        Assert.True(body.IsSleeping);

        ball.Transform.Position = new Vector3(5, 0, 0);
        Run(0.2f);
        Assert.Equal(1, zoneProbe.Exits);
    }

    [Fact]
    public void CollisionContactsNameTheChildColliderOfACompoundBody()
    {
        var floor = Floor();
        var floorProbe = floor.AddComponent<ContactProbe>();
        // The bottom row brings three tiles to the floor, yet they share one body, so each side
        // must record one collision whose contacts name the single tiles.
        var shape = Shape(new Vector3(0, 3, 0), 3);
        var shapeProbe = shape.AddComponent<ContactProbe>();
        var tiles = shape.GetComponentsInChildren<SphereCollider>();

        Run(1.5f);
        var hit = Assert.Single(floorProbe.Collisions);    // one collision per pair of bodies
        Assert.Same(shape, hit.Other);                     // the other side is the rigid body's object
        Assert.Contains(hit.OtherCollider, tiles);         // its collider is the child tile's
        Assert.NotEmpty(hit.Contacts);
        Assert.All(hit.Contacts, c =>
        {
            Assert.Contains(c.OtherCollider, tiles);
            Assert.Same(floor.GetComponent<BoxCollider>(), c.ThisCollider);
            Assert.InRange(c.Point.Y, 0.45f, 0.55f);
            Assert.True(c.Normal.Y < -0.9f);              // from the shape towards the floor
        });
        // Heard on the parent although the colliders sit on its children. This and other are
        // swapped: here the tiles are ThisCollider.
        var back = Assert.Single(shapeProbe.Collisions);
        Assert.Same(floor, back.Other);
        Assert.All(back.Contacts, c => Assert.Contains(c.ThisCollider, tiles));
    }

    [Fact]
    public void OverlapSphereRespectsItsLayerMask()
    {
        var a = Static("a", new Vector3(0, 0, 0), layer: 7);
        Static("b", new Vector3(0.5f, 0, 0), layer: 8);
        Static("far", new Vector3(3, 0, 0), layer: 7);
        var results = new List<Collider>();

        // No tick comes before the query, so new colliders must be found at once. The sphere
        // reaches b, whose near edge is at 0.3, but not far, whose near edge is at 2.8.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 0.5f, results));
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.5f, results, 1 << 7));
        Assert.Same(a.GetComponent<Collider>(), results[0]);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.5f, 1 << 9));

        // Steady use allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The calls above have already run this path and grown the list, so one-time allocations
        // stay out of the measured span.
        for (int i = 0; i < 100; i++) Physics.OverlapSphere(Vector3.Zero, 0.5f, results, 1 << 7);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RaycastAllRespectsItsLayerMaskAndSortsNearestFirst()
    {
        Layers.Name(7, "Tile");
        // Created from the farthest to the nearest, so the sorted result cannot simply be creation
        // order. Odd numbers go on layer 7, even ones on layer 8.
        for (int i = 5; i >= 1; i--) Static($"t{i}", new Vector3(i, 0, 0), layer: i % 2 == 0 ? 8 : 7);

        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 10);
        Assert.Equal(new[] { "t1", "t2", "t3", "t4", "t5" }, all.Select(h => h.Collider.Name));
        var tiles = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 10, Layers.Mask("Tile"));
        Assert.Equal(new[] { "t1", "t3", "t5" }, tiles.Select(h => h.Collider.Name));
        // The first surface is met at 1 - 0.2 = 0.8, with the normal pointing back at the ray's
        // origin.
        Assert.Equal(0.8f, tiles[0].Distance, 3);
        Assert.Equal(0.8f, tiles[0].Point.X, 3);
        Assert.Equal(-1f, tiles[0].Normal.X, 3);
        // Within 3.5 the ray meets t1 at 0.8 and t3 at 2.8; t5, at 4.8, is out of range.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 3.5f, 1 << 7).Length);
    }

    [Fact]
    public void BoxCastFindsTheFirstHitOnItsLayers()
    {
        Static("near", new Vector3(0, 3, 0), layer: 8);
        Static("target", new Vector3(0.3f, 5, 0), layer: 7, radius: 0.5f);
        Static("behind", new Vector3(0, 8, 0), layer: 7);

        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitY, out var any));
        Assert.Equal("near", any.Collider.Name);
        // The size argument is half extents, so the box's top starts at 0.5 and meets the sphere's
        // bottom at 2.8 after 2.3.
        Assert.Equal(2.3f, any.Distance, 1);

        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitY, out var hit, layerMask: 1 << 7));
        Assert.Equal("target", hit.Collider.Name);
        Assert.Equal(4.0f, hit.Distance, 1);      // box top 0.5 meets the circle's bottom at 4.5 (the box's side is over its centre)
        Assert.Equal(4.5f, hit.Point.Y, 1);
        Assert.True(hit.Normal.Y < -0.9f);

        // The target is 4.0 away, so a limit of 3.5 must stop short of it. The next cast goes
        // down, where nothing stands yet.
        Assert.False(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitY, out _, maxDistance: 3.5f, layerMask: 1 << 7));
        Assert.False(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), -Vector3.UnitY, out _));

        // A box target (time of impact); turned 45 degrees the caster leads with a corner.
        var slab = new SceneObject("slab") { Layer = 9 };
        slab.Transform.Position = new Vector3(0, -5, 0);
        slab.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), -Vector3.UnitY, out var down, layerMask: 1 << 9));
        Assert.Same(slab.GetComponent<BoxCollider>(), down.Collider);
        // The slab's top is at -4.5 and the box's bottom at -0.5. Turned by 45 degrees below, the
        // box reaches down by half its diagonal, about 0.71, so it hits after about 3.79.
        Assert.Equal(4.0f, down.Distance, 1);
        Assert.Equal(-4.5f, down.Point.Y, 1);
        Assert.True(down.Normal.Y > 0.9f);
        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), -Vector3.UnitY, out var corner, rotationZ: 45, layerMask: 1 << 9));
        Assert.Equal(4.5f - MathF.Sqrt(0.5f), corner.Distance, 1);
        // A collider that the box already overlaps where it starts is not reported as a hit.
        Assert.False(Physics.BoxCast(new Vector3(0, 8.2f, 0), new Vector3(0.5f), Vector3.UnitY, out _, rotationZ: 45, layerMask: 1 << 7));   // overlapped at the start
        Assert.True(Physics.BoxCast(new Vector3(0, 9.5f, 0), new Vector3(0.5f), -Vector3.UnitY, out var turned, rotationZ: 45, layerMask: 1 << 7));
        Assert.Equal("behind", turned.Collider.Name);
        // The lower corner starts at 9.5 - 0.707 = 8.793 and the sphere's top is at 8.2, which
        // leaves 0.593.
        Assert.Equal(9.5f - MathF.Sqrt(0.5f) - 8.2f, turned.Distance, 3);
        Assert.Equal(8.2f, turned.Point.Y, 3);
    }

    [Fact]
    public void BodyTransformFollowsTheSimulationAndMovingItByCodeMovesTheBody()
    {
        var ball = Ball(new Vector3(0, 10, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        Run(0.5f);
        Assert.InRange(ball.Transform.Position.Y, 8.4f, 9.0f);     // about 10 - g t^2 / 2
        Assert.Equal(rb.Body!.Position.Y, ball.Transform.Position.Y, 5);

        ball.Transform.Position = new Vector3(5, 20, 0);
        // The fall so far has given the ball about 5 units a second. Kept, that would carry it
        // below 19.9 within the two ticks; from rest it hardly drops.
        rb.Velocity = Vector3.Zero;
        _runtime.Tick(Frame);
        _runtime.Tick(Frame);
        Assert.Equal(5f, rb.Body.Position.X, 3);
        Assert.InRange(rb.Body.Position.Y, 19.9f, 20f);
        Assert.Equal(rb.Body.Position.Y, ball.Transform.Position.Y, 5);

        // A kinematic gear spins at its set rate.
        var gear = new SceneObject("gear");
        var g = gear.AddComponent<Rigidbody>();
        g.IsKinematic = true;
        // Degrees per second: one second of ticks turns the gear by about 90, and the range allows
        // for a few frames' difference.
        g.AngularVelocityZ = 90;
        gear.AddComponent<BoxCollider>();
        Run(1f);
        Assert.InRange(gear.Transform.RotationZ, 85f, 95f);

        // A static collider moved by code, and a child collider moved inside its compound body, are found where they are.
        var post = Static("post", new Vector3(-5, 30, 0), layer: 0);
        var shape = Shape(new Vector3(-20, 30, 0), 2);
        Run(0.1f);
        post.Transform.Position = new Vector3(-8, 30, 0);
        var tile = shape.Transform.GetChild(0);
        tile.LocalPosition += new Vector3(3, 0, 0);
        Run(0.1f);
        var found = new List<Collider>();
        // Take is lazy: the query in its argument fills the list first and returns the count, and
        // only then does Single read that many entries. Had the fixture stayed at its old place,
        // the tiny sphere would find nothing.
        Assert.Same(post.GetComponent<Collider>(), Assert.Single(found.Take(Physics.OverlapSphere(new Vector3(-8, 30, 0), 0.05f, found))));
        Assert.Same(tile.Owner.GetComponent<Collider>(), Assert.Single(found.Take(Physics.OverlapSphere(tile.Position, 0.05f, found))));
    }

    /// <summary>
    /// Active and enabled states decide whether a collider has a fixture, and queries must see a
    /// change at once, with no tick between.
    /// </summary>
    [Fact]
    public void DeactivatingRemovesTheFixtureAndActivatingPutsItBack()
    {
        var o = Static("o", Vector3.Zero, layer: 0);
        var results = new List<Collider>();
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, results));
        Assert.Equal(1, _runtime.Physics.BodyCount);

        o.SetActive(false);
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.1f, results));
        // A static body goes together with its only collider, so no empty body is left behind.
        Assert.Equal(0, _runtime.Physics.BodyCount);
        o.SetActive(true);
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, results));

        // A disabled collider and a deactivated child tile leave their bodies too; a ball now falls through the floor.
        var floor = Floor();
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        var ball = Ball(new Vector3(3, 2, 0));
        Run(1f);
        // Resting on the floor, the ball's centre would be at 0.75, so anything below -0.5 means
        // it went through.
        Assert.True(ball.Transform.Position.Y < -0.5f);
        var shape = Shape(new Vector3(10, 0, 0), 2);
        shape.Transform.GetChild(0).Owner.SetActive(false);
        // The fixture list is read straight from the body, with no query or tick before it, so the
        // queued removal has to be applied here.
        _runtime.Physics.ProcessPending();
        Assert.Equal(3, shape.GetComponent<Rigidbody>()!.Body!.FixtureList.Count);
    }

    [Fact]
    public void LayerMatrixDecidesWhatMeetsAndMassIsKept()
    {
        Floor().Layer = 3;
        var ball = Ball(new Vector3(0, 2, 0));
        // The layers are set after the colliders were added, so a later change of layer must still
        // reach the physics.
        ball.Layer = 4;
        Layers.SetCollision(3, 4, false);
        // The pair was switched off as 3, 4 and is asked for as 4, 3: the order of the layers must
        // not matter.
        Assert.False(Layers.Collide(4, 3));
        var shape = Shape(new Vector3(5, 3, 0), 3);
        var rb = shape.GetComponent<Rigidbody>()!;
        // The mass belongs to the whole body, not to each tile. It must hold with nine fixtures
        // and again with eight, rather than be worked out anew from the shapes.
        rb.Mass = 2.5f;
        Run(1f);
        Assert.True(ball.Transform.Position.Y < 0);                 // passed through the floor
        Assert.True(shape.Transform.Position.Y > 0.5f);              // the shape on layer 0 landed
        Assert.Equal(2.5f, rb.Body!.Mass, 4);
        shape.Transform.GetChild(0).Owner.SetActive(false);           // fixture changes keep the set mass
        _runtime.Physics.ProcessPending();
        Assert.Equal(2.5f, rb.Body.Mass, 4);
    }
}
