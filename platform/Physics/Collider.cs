using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gearfall.Platform;

/// <summary>A shape that collides or, as a trigger, reports overlaps. It becomes a fixture of the nearest ancestor's rigid body,
/// or of a static body when there is none; its size follows the object's world scale.</summary>
/// <remarks>Changes (activation, re-parenting, size, trigger flag, a child moved inside its body) are applied by the physics
/// world before the next step or query, never inside one.</remarks>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector3 _center;
    float _friction = DefaultFriction;
    float _restitution;

    /// <summary>The physics engine's own default: surfaces that meet mix their frictions, and the bouncier of two wins.</summary>
    public const float DefaultFriction = 0.2f;

    // ---- state owned by PhysicsWorld ----
    internal BodyHost? Host;
    internal Fixture? Fixture;
    internal int IndexInHost = -1;
    internal int ChildIndex = -1;          // index in Host.Children when the collider is not on the body's own object
    internal uint SeenVersion;             // this transform's Version when the fixture was placed
    internal uint HostSeenVersion;         // the body transform's Version at that moment
    internal ColliderGeometry Geometry;    // what the fixture was built from, in body space
    internal bool Dirty;
    internal bool ProxyValid;
    internal DistanceProxy Proxy;          // cached for box casts and trigger tests (its constructor allocates)
    internal TriggerOverlaps? Overlaps;    // what it overlaps, while it is a trigger

    internal Collider() { }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkDirty(); }
    }

    /// <summary>Surface friction; a live fixture takes a change at once.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            if (Fixture != null) Fixture.Friction = value;
            else OwnerWorld?.GrainMaterialChanged(this);
        }
    }

    /// <summary>Bounce, 0 (none) to 1; a live fixture takes a change at once.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = value;
            if (Fixture != null) Fixture.Restitution = value;
            else OwnerWorld?.GrainMaterialChanged(this);
        }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; MarkDirty(); }
    }

    /// <summary>The rigid body this collider is part of, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!Dirty && Host != null) return Host.Rigidbody;
            return Owner == null ? null : PhysicsWorld.FindLiveRigidbody(Owner.Transform);
        }
    }

    internal PhysicsWorld? OwnerWorld => Owner?.Runtime.Physics;

    internal void MarkDirty()
    {
        if (Dirty || Owner == null) return;
        Dirty = true;
        Owner.Runtime.Physics.QueueDirty(this);
    }

    protected internal override void OnActivated() => MarkDirty();
    protected internal override void OnDeactivated() => MarkDirty();
    protected internal override void OnDestroyed() => MarkDirty();
    internal override void OnHierarchyChanged() => MarkDirty();
    internal override void OnLayerChanged() => OwnerWorld?.Refilter(this);

    /// <summary>World-space half sizes: (radius, radius) for a sphere, (half x, half y) for a box; and half depth along z.</summary>
    internal abstract void WorldSize(Vector3 lossyScale, out float a, out float b, out float halfDepth);

    internal abstract Shape CreateShape(in ColliderGeometry g);

    /// <summary>Half the collider's thickness across its thinnest direction, world units.</summary>
    internal abstract float HalfThickness(in ColliderGeometry g);

    internal ref DistanceProxy GetProxy()
    {
        if (!ProxyValid)
        {
            Proxy = new DistanceProxy(Fixture!.Shape, 0);
            ProxyValid = true;
        }
        return ref Proxy;
    }
}

/// <summary>A collider's shape as placed in its body's frame.</summary>
internal struct ColliderGeometry
{
    public AVec2 Offset;   // body-local centre
    public float Angle;    // body-local rotation (radians)
    public float A, B;     // radius / radius, or half extents
    public float HalfDepth;
    public bool Sensor;

    public readonly bool Matches(in ColliderGeometry o) =>
        Sensor == o.Sensor && Near(Offset.X, o.Offset.X) && Near(Offset.Y, o.Offset.Y) && Near(Angle, o.Angle)
        && Near(A, o.A) && Near(B, o.B) && Near(HalfDepth, o.HalfDepth);

    static bool Near(float x, float y) => MathF.Abs(x - y) <= 1e-5f;
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; MarkDirty(); }
    }

    internal override void WorldSize(Vector3 s, out float a, out float b, out float halfDepth)
    {
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        a = b = halfDepth = MathF.Max(_radius * scale, 1e-4f);
    }

    internal override Shape CreateShape(in ColliderGeometry g) => new CircleShape(g.A, 0f) { Position = g.Offset };

    internal override float HalfThickness(in ColliderGeometry g) => g.A;
}

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; MarkDirty(); }
    }

    internal override void WorldSize(Vector3 s, out float a, out float b, out float halfDepth)
    {
        a = MathF.Max(MathF.Abs(_size.X * s.X) * 0.5f, 1e-3f);
        b = MathF.Max(MathF.Abs(_size.Y * s.Y) * 0.5f, 1e-3f);
        halfDepth = MathF.Abs(_size.Z * s.Z) * 0.5f;
    }

    internal override Shape CreateShape(in ColliderGeometry g)
    {
        float c = MathF.Cos(g.Angle), s = MathF.Sin(g.Angle);
        var v = new nkast.Aether.Physics2D.Common.Vertices(4);
        Span<float> xs = [-g.A, g.A, g.A, -g.A];
        Span<float> ys = [-g.B, -g.B, g.B, g.B];
        for (int i = 0; i < 4; i++)
            v.Add(new AVec2(g.Offset.X + c * xs[i] - s * ys[i], g.Offset.Y + s * xs[i] + c * ys[i]));
        return new PolygonShape(v, 0f);
    }

    internal override float HalfThickness(in ColliderGeometry g) => MathF.Min(g.A, g.B);
}
