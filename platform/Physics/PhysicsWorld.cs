using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gearfall.Platform;

/// <summary>The rigid-body world of one runtime: an Aether world whose bodies and fixtures follow the scene's
/// rigid bodies and colliders.</summary>
/// <remarks>
/// Scene changes never touch Aether at once: a collider that is activated, deactivated, destroyed, re-parented or
/// resized is queued, and the queue is applied before the next step (and before any query). So a collider that is
/// made, placed and parented in one frame is built once, and nothing is ever added or removed inside Aether's
/// callbacks. Each step then: bodies whose transform was moved by code are placed there, the world steps, and the
/// transforms of dynamic and kinematic bodies are written from the simulation. Contact callbacks only queue events;
/// <see cref="DeliverEvents"/> hands them to components after the step.
/// </remarks>
public sealed partial class PhysicsWorld
{
    readonly Runtime _runtime;
    readonly World _world;
    readonly List<BodyHost> _moving = new();     // dynamic and kinematic engine bodies, one per active rigid body
    readonly List<BodyHost> _unbuilt = new();    // rigid bodies added since the queue was last applied
    readonly List<BodyHost> _statics = new();    // static bodies, one per object with colliders and no rigid body above
    readonly Dictionary<SceneObject, BodyHost> _staticByObject = new();
    readonly List<Collider> _dirty = new();
    readonly List<BodyHost> _finalize = new();   // bodies whose fixtures changed: mass and reach, or thinness (static)
    readonly List<BodyHost> _leaving = new();     // bodies losing fixtures in this batch, each counting them
    const int BulkDropMinimum = 64;
    int _nextHostId = 1;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World(new PairingBroadPhase()) { Gravity = new AVec2(0f, -9.80665f) };
        LayerTable = new LayerTable(this);
        // Delegates made once: a capturing lambda would allocate on every call.
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _overlapCallback = OverlapCallback;
        _rayCallback = RayCallback;
        _castCallback = CastCallback;
        _grainSolver = new GrainSolver(_grains, _obstacles) { Touched = OnGrainTouched };
    }

    internal LayerTable LayerTable { get; }

    /// <summary>The Aether world (tests and benchmarks).</summary>
    internal World AetherWorld => _world;

    public Vector3 Gravity
    {
        get { var g = _world.Gravity; return new Vector3(g.X, g.Y, 0); }
        set => _world.Gravity = new AVec2(value.X, value.Y);
    }

    /// <summary>Engine bodies and grains.</summary>
    public int BodyCount => _world.BodyList.Count + _grains.Count;

    /// <summary>Measures each step when attached (benchmarks); null by default.</summary>
    public PhysicsProbe? Probe { get; set; }

    // ---- the step ----

    internal void Step(float dt)
    {
        var probe = Probe;
        probe?.StepStarted();
        SyncTransformsIn();
        ProcessPending();
        ArmContinuousCollision(dt);
        UpdateTriggers();
        probe?.Synced();
        _world.Step(dt);
        StepGrains(dt);
        probe?.Stepped();
        WritePoses();
        WriteGrainPoses();
        probe?.Written();
    }

    /// <summary>Bodies whose transform changed since physics last wrote or read it are moved there; a child collider
    /// moved inside its body (relative to it) is rebuilt.</summary>
    void SyncTransformsIn()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            uint v = h.Transform.Version;
            if (v != h.SeenVersion) TransformChanged(h);
            // A child's Version moves with its body's unless something between them (or the child) changed.
            var kids = h.Children;
            for (int k = 0; k < kids.Count; k++)
            {
                var c = kids[k];
                if (c.Owner.Transform.VersionBelow(h.Transform, v) != c.SeenVersion - c.HostSeenVersion) c.MarkDirty();
            }
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var h = _statics[i];
            if (h.Transform.Version != h.SeenVersion) TransformChanged(h);
        }
        SyncGrainsIn();
    }

    void TransformChanged(BodyHost h)
    {
        var scale = h.Transform.LossyScale;
        if (scale != h.SeenScale)
            for (int i = 0; i < h.Colliders.Count; i++) h.Colliders[i].MarkDirty();
        ReadPose(h, move: true);
    }

    /// <summary>Takes the body's placement from its transform: x, y and the turn about z (any other turn is kept aside
    /// and put back when the transform is written).</summary>
    static void ReadPose(BodyHost h, bool move)
    {
        var t = h.Transform;
        var p = t.Position;
        var q = t.Rotation;
        float yaw = Yaw(q);
        h.Z = p.Z;
        if (MathF.Abs(q.X) > 1e-6f || MathF.Abs(q.Y) > 1e-6f)
        {
            h.Tilt = Quaternion.Normalize(Quaternion.Conjugate(AboutZ(yaw)) * q);
            h.HasTilt = true;
        }
        else h.HasTilt = false;
        var pos = new AVec2(p.X, p.Y);
        if (move)
        {
            h.Body.SetTransform(ref pos, yaw);
            // A sleeping body is skipped by the contact update: wake it so zones it left hear of it.
            if (h.Body.BodyType != BodyType.Static) h.Body.Awake = true;
        }
        h.LastPos = pos;
        h.LastAngle = yaw;
        h.SeenVersion = t.Version;
        h.SeenScale = t.LossyScale;
    }

    /// <summary>Writes the simulated placement of every dynamic and kinematic body that moved into its transform.</summary>
    void WritePoses()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            var b = h.Body;
            var p = b.Position;
            float a = b.Rotation;
            if (p.X == h.LastPos.X && p.Y == h.LastPos.Y && a == h.LastAngle) continue;
            h.LastPos = p;
            h.LastAngle = a;
            var q = AboutZ(a);
            if (h.HasTilt) q *= h.Tilt;
            var t = h.Transform;
            t.SetPositionAndRotation(new Vector3(p.X, p.Y, h.Z), q);
            h.SeenVersion = t.Version;
        }
    }

    // ---- structural changes ----

    internal void QueueDirty(Collider c) => _dirty.Add(c);

    internal void MarkMassDirty(BodyHost h)
    {
        if (h.InFinalize) return;
        h.InFinalize = true;
        _finalize.Add(h);
    }

    /// <summary>Applies every queued collider change, then fixes up the mass of the bodies concerned.</summary>
    internal void ProcessPending()
    {
        if (_dirty.Count == 0 && _finalize.Count == 0 && _unbuilt.Count == 0) return;
        BuildBodies();
        DropEmptiedBodies();
        for (int i = 0; i < _dirty.Count; i++) Resolve(_dirty[i]);
        _dirty.Clear();
        for (int i = 0; i < _finalize.Count; i++)
        {
            var h = _finalize[i];
            h.InFinalize = false;
            if (!h.Alive) continue;
            if (h.IsGrain) _grains.InverseMass[h.Grain] = 1f / h.Rigidbody!.Mass;
            else if (h.IsStatic)
            {
                if (h.Colliders.Count == 0) DestroyStaticHost(h);
                else UpdateStaticCcd(h);
            }
            else
            {
                ApplyMass(h);
                UpdateReach(h);
            }
        }
        _finalize.Clear();
    }

    /// <summary>Fixtures leave a body one O(fixtures + contacts) call at a time: a body that loses every one of its
    /// many fixtures in this batch (a shape whose tiles all come loose) is swapped for a fresh empty body instead.</summary>
    void DropEmptiedBodies()
    {
        if (_dirty.Count < BulkDropMinimum) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            var h = c.Host;
            if (h == null || !h.Alive || h.Colliders.Count < BulkDropMinimum || !LeavesHost(c, h)) continue;
            if (h.Leaving++ == 0) _leaving.Add(h);
        }
        foreach (var h in _leaving)
        {
            if (h.Leaving == h.Colliders.Count) ReplaceWithEmptyBody(h);
            h.Leaving = 0;
        }
        _leaving.Clear();
    }

    static bool LeavesHost(Collider c, BodyHost h)
    {
        if (!c.Created || !c.IsActiveAndEnabled) return true;
        var rb = FindLiveRigidbody(c.Owner.Transform);
        return rb == null ? !h.IsStatic || h.Transform.Owner != c.Owner : rb.Host != h;
    }

    void ReplaceWithEmptyBody(BodyHost h)
    {
        var old = h.Body;
        h.Rigidbody?.KeepStateFrom(old);
        h.Body = _world.CreateBody(old.Position, old.Rotation, old.BodyType);
        h.Body.Tag = h;
        if (h.Rigidbody is { } rb)
        {
            rb.ApplyTo(h.Body);
            h.Body.Awake = old.Awake;
        }
        else h.Body.IgnoreCCD = old.IgnoreCCD;
        _world.Remove(old);   // one removal of every fixture; fires their separation callbacks now
        ForgetColliders(h);
        MarkMassDirty(h);
    }

    static void ForgetColliders(BodyHost h)
    {
        for (int i = 0; i < h.Colliders.Count; i++)
        {
            var c = h.Colliders[i];
            c.Host = null;
            c.Fixture = null;
            c.IndexInHost = -1;
            c.ChildIndex = -1;
            c.ProxyValid = false;
            c.MarkDirty();
        }
        h.Colliders.Clear();
        h.Children.Clear();
    }

    void Resolve(Collider c)
    {
        c.Dirty = false;
        if (!c.Created || !c.IsActiveAndEnabled)
        {
            Detach(c);
            return;
        }
        var target = FindLiveRigidbody(c.Owner.Transform)?.Host ?? GetOrCreateStaticHost(c.Owner);
        ComputeGeometry(c, target, out var g);
        if (target.IsGrain)
        {
            if (FitsGrain(c, target, in g))
            {
                AttachToGrain(c, target, in g);
                return;
            }
            MakeEngineBody(target);
        }
        if (c.Host == target && c.Fixture != null && c.Geometry.Matches(g))
        {
            ApplyLayer(c, c.Fixture);
            RecordVersions(c, target);
            return;
        }
        Detach(c);
        Attach(c, target, in g);
    }

    /// <summary>The nearest active rigid body on this object or an ancestor.</summary>
    internal static Rigidbody? FindLiveRigidbody(Transform? t)
    {
        for (; t != null; t = t.Parent)
            foreach (var c in t.Owner.ComponentList)
                if (c is Rigidbody rb && rb.Host != null) return rb;
        return null;
    }

    static void ComputeGeometry(Collider c, BodyHost host, out ColliderGeometry g)
    {
        var ct = c.Owner.Transform;
        var ht = host.Transform;
        c.WorldSize(ct.LossyScale, out g.A, out g.B, out g.HalfDepth);
        var center = c.Center == Vector3.Zero ? ct.Position : ct.TransformPoint(c.Center);
        var hp = ht.Position;
        float hyaw = Yaw(ht.Rotation);
        var (s, co) = MathF.SinCos(hyaw);
        float dx = center.X - hp.X, dy = center.Y - hp.Y;
        g.Offset = new AVec2(co * dx + s * dy, -s * dx + co * dy);
        g.Angle = ct == ht ? 0f : WrapAngle(Yaw(ct.Rotation) - hyaw);
        g.Sensor = c.IsTrigger;
    }

    static void RecordVersions(Collider c, BodyHost h)
    {
        c.SeenVersion = c.Owner.Transform.Version;
        c.HostSeenVersion = h.Transform.Version;
    }

    void Attach(Collider c, BodyHost h, in ColliderGeometry g)
    {
        // Density 0 while adding: Aether then skips its per-add mass recomputation; the mass is fixed up once afterwards.
        var f = new Fixture(c.CreateShape(in g)) { Tag = c, IsSensor = g.Sensor, Friction = c.Friction, Restitution = c.Restitution };
        h.Body.Add(f);
        if (!h.IsStatic) f.Shape.Density = 1f;
        c.Host = h;
        c.Fixture = f;
        c.Geometry = g;
        ApplyLayer(c, f);
        if (g.Sensor) TrackTrigger(c);
        c.ProxyValid = false;
        c.IndexInHost = h.Colliders.Count;
        h.Colliders.Add(c);
        if (c.Owner.Transform != h.Transform)
        {
            if (h.Children == BodyHost.NoChildren) h.Children = new();
            c.ChildIndex = h.Children.Count;
            h.Children.Add(c);
        }
        RecordVersions(c, h);
        MarkMassDirty(h);
    }

    void Detach(Collider c)
    {
        var h = c.Host;
        if (h == null) return;
        if (h.IsGrain)
        {
            DetachFromGrain(c, h);
            return;
        }
        if (c.Fixture != null && h.Alive) h.Body.Remove(c.Fixture);   // fires the separation callbacks now
        SwapRemove(h.Colliders, c.IndexInHost, static (x, i) => x.IndexInHost = i);
        if (c.ChildIndex >= 0) SwapRemove(h.Children, c.ChildIndex, static (x, i) => x.ChildIndex = i);
        c.Host = null;
        c.Fixture = null;
        c.IndexInHost = -1;
        c.ChildIndex = -1;
        c.ProxyValid = false;
        MarkMassDirty(h);
    }

    static void SwapRemove(List<Collider> list, int index, Action<Collider, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    BodyHost GetOrCreateStaticHost(SceneObject obj)
    {
        if (_staticByObject.TryGetValue(obj, out var h) && h.Alive) return h;
        h = CreateStaticHost(obj.Transform);
        h.ListIndex = _statics.Count;
        _statics.Add(h);
        _staticByObject[obj] = h;
        return h;
    }

    BodyHost CreateStaticHost(Transform t)
    {
        var h = new BodyHost(_nextHostId++, null, t);
        var p = t.Position;
        h.Body = _world.CreateBody(new AVec2(p.X, p.Y), Yaw(t.Rotation), BodyType.Static);
        h.Body.Tag = h;
        ReadPose(h, move: false);
        return h;
    }

    void DestroyStaticHost(BodyHost h)
    {
        h.Alive = false;
        _world.Remove(h.Body);
        RemoveAt(_statics, h);
        ForgetThinStatic(h);
        if (_staticByObject.TryGetValue(h.Transform.Owner, out var cur) && cur == h) _staticByObject.Remove(h.Transform.Owner);
    }

    static void RemoveAt(List<BodyHost> list, BodyHost h)
    {
        int i = h.ListIndex, last = list.Count - 1;
        if (i != last) { list[i] = list[last]; list[i].ListIndex = i; }
        list.RemoveAt(last);
        h.ListIndex = -1;
    }

    /// <summary>The body is made when the queue is next applied: by then the game has said whether it is a grain.</summary>
    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Host != null || !rb.IsActiveAndEnabled) return;
        var h = new BodyHost(_nextHostId++, rb, rb.Owner.Transform);
        rb.Host = h;
        _unbuilt.Add(h);
        // Colliders below now belong to this body (those under a nearer rigid body resolve to it unchanged).
        MarkSubtreeDirty(rb.Owner.Transform);
    }

    void BuildBodies()
    {
        _grains.Reserve(_grains.Count + _unbuilt.Count);
        for (int i = 0; i < _unbuilt.Count; i++)
        {
            var h = _unbuilt[i];
            if (!h.Alive) continue;
            if (h.Rigidbody is { IsGrain: true, IsKinematic: false }) AddGrain(h);
            else BuildEngineBody(h);
        }
        _unbuilt.Clear();
    }

    void BuildEngineBody(BodyHost h)
    {
        var rb = h.Rigidbody!;
        var p = h.Transform.Position;
        h.Body = _world.CreateBody(new AVec2(p.X, p.Y), Yaw(h.Transform.Rotation), rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        h.Body.Tag = h;
        ReadPose(h, move: false);
        rb.ApplyTo(h.Body);
        h.ListIndex = _moving.Count;
        _moving.Add(h);
        MarkMassDirty(h);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var h = rb.Host;
        if (h == null) return;
        rb.Host = null;
        h.Alive = false;
        if (h.IsGrain) RemoveGrain(h);
        else if (h.Body != null)
        {
            rb.KeepStateFrom(h.Body);
            // The whole body goes at once (one removal instead of one per fixture); its colliders find their new body later.
            _world.Remove(h.Body);
            RemoveAt(_moving, h);
        }
        ForgetColliders(h);
    }

    /// <summary>Made again from its settings and state (it became or stopped being a grain, or a grain turned
    /// kinematic).</summary>
    internal void Rebuild(Rigidbody rb)
    {
        RemoveRigidbody(rb);
        AddRigidbody(rb);
    }

    static void MarkSubtreeDirty(Transform t)
    {
        foreach (var component in t.Owner.ComponentList)
            if (component is Collider c) c.MarkDirty();
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) MarkSubtreeDirty(kids[i]);
    }

    /// <summary>Aether recomputes mass from density on every fixture change; the rigid body's mass is put back, with
    /// the rotational inertia scaled by the same factor.</summary>
    static void ApplyMass(BodyHost h)
    {
        var b = h.Body;
        if (b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass;
        float m = h.Rigidbody!.Mass;
        var lc = b.LocalCenter;
        float lc2 = lc.X * lc.X + lc.Y * lc.Y;
        float iCenter = b.Inertia - m0 * lc2;
        b.Mass = m;
        if (iCenter > 0 && m0 > 0 && !b.FixedRotation) b.Inertia = iCenter * (m / m0) + m * lc2;
    }

    /// <summary>A queued collider takes its layer when the queue is applied: refiltering a fixture touches its proxy, and
    /// the broad phase then pairs it again at the next body or step (once per tile when a whole shape comes loose).</summary>
    internal void Refilter(Collider c)
    {
        if (c.Dirty) return;
        if (c.Fixture is { } f) ApplyLayer(c, f);
        else if (c.Host is { IsGrain: true } h)
        {
            // A grain's trigger that now meets something needs the trigger test of an engine body.
            if (c.IsTrigger && !MeetsNothing(c)) c.MarkDirty();
            else ApplyGrainLayer(c, h.Grain);
        }
    }

    void ApplyLayer(Collider c, Fixture f)
    {
        int layer = c.Owner.Layer;
        var categories = (Category)(1 << layer);
        // A trigger makes no contact in Aether: its overlaps are found by our own test (PhysicsWorld.Triggers).
        var collidesWith = f.IsSensor ? Category.None : (Category)LayerTable.CollidesWith(layer);
        if (f.CollisionCategories != categories) f.CollisionCategories = categories;
        if (f.CollidesWith != collidesWith) f.CollidesWith = collidesWith;
    }

    internal void RefilterLayers(int a, int b)
    {
        RefilterIn(_moving, a, b);
        RefilterIn(_statics, a, b);
        for (int i = 0; i < _grains.Count; i++)
            foreach (var c in _grains.Host[i].Colliders)
                if (c.Owner.Layer == a || c.Owner.Layer == b) Refilter(c);
    }

    void RefilterIn(List<BodyHost> hosts, int a, int b)
    {
        foreach (var h in hosts)
            foreach (var c in h.Colliders)
                if (c.Owner.Layer == a || c.Owner.Layer == b) Refilter(c);
    }

    // ---- angles ----

    /// <summary>The turn about z of a rotation, radians (the yaw of a z-y-x decomposition, so AboutZ(d) * q adds d).</summary>
    internal static float Yaw(Quaternion q) => MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));

    internal static Quaternion AboutZ(float radians)
    {
        var (s, c) = MathF.SinCos(radians * 0.5f);
        return new Quaternion(0, 0, s, c);
    }

    static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a <= -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}

/// <summary>An Aether body and what the runtime knows about it.</summary>
internal sealed class BodyHost(int id, Rigidbody? rigidbody, Transform transform)
{
    public readonly int Id = id;
    /// <summary>The engine's body; null for a grain, and until the body is built.</summary>
    public Body Body = null!;
    /// <summary>Index in the grain state, or -1 when it is no grain.</summary>
    public int Grain = -1;
    public bool IsGrain => Grain >= 0;
    public bool Built => Body != null || Grain >= 0;
    /// <summary>Null for a static body.</summary>
    public readonly Rigidbody? Rigidbody = rigidbody;
    /// <summary>The transform the body follows (the rigid body's object, or the static collider's object).</summary>
    public readonly Transform Transform = transform;
    // Sized for one, and no list of children until one comes: a level's win makes thousands of grains of one collider.
    public readonly List<Collider> Colliders = new(1);
    /// <summary>Colliders on other objects than the body's own (children of a compound body).</summary>
    public List<Collider> Children = NoChildren;
    public static readonly List<Collider> NoChildren = new(0);
    public bool Alive = true;
    public int ListIndex = -1;
    public bool InFinalize;
    public int Leaving;
    public uint SeenVersion;
    public Vector3 SeenScale;
    public float Z;
    public Quaternion Tilt = Quaternion.Identity;
    public bool HasTilt;
    public AVec2 LastPos;
    public float LastAngle;
    /// <summary>Dynamic and kinematic: how far the fixtures reach from the body's origin.</summary>
    public float Reach;
    /// <summary>Half the thickness of the body's thinnest solid collider.</summary>
    public float ThinHalf;
    public bool Swept;
    public AABB Bounds;
    public bool IsStatic => Rigidbody == null;
    public override string ToString() => $"body {Id} of {Transform.Owner.Name}";
}
