using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gearfall.Platform;

// Contact events: collisions queued inside Aether's callbacks (which fire while the world is locked, or at once when a
// fixture or body is removed), trigger overlaps by our own test before the step (PhysicsWorld.Triggers); both handed
// to components by DeliverEvents after the step.
public sealed partial class PhysicsWorld
{
    enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Rigidbody? RbA, Rigidbody? RbB, int Record);

    struct RawContact
    {
        public Collider ColA, ColB;   // ColA on the record's body A
        public AVec2 Point, Normal;   // normal from A to B
    }

    sealed class CollisionRecord
    {
        public Rigidbody? RbA, RbB;
        public BodyHost HostA = null!;
        public Vector2 RelativeVelocity;   // A minus B
        public readonly List<RawContact> Contacts = new();
    }

    /// <summary>Touching fixture pairs between two bodies; the enter event is raised when the first one begins.</summary>
    struct PairState
    {
        public int Touching;
        public int Record;
        public int Epoch;
    }

    readonly List<PhysicsEvent> _events = new(256);
    readonly List<CollisionRecord> _records = new();
    int _recordCount;
    int _epoch = 1;
    readonly Dictionary<long, PairState> _pairs = new(1024);
    readonly Collision _collision = new();
    readonly List<Component> _receivers = new();
    readonly List<SceneObject> _receiverObjects = new();

    const byte HookTriggerEnter = 1, HookTriggerExit = 2, HookCollisionEnter = 4;
    // Shared by runtimes on other threads.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> HookFlags = new();

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) return true;
        var ha = (BodyHost)fa.Body.Tag;
        var hb = (BodyHost)fb.Body.Tag;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, PairKey(ha.Id, hb.Id), out _);
        pair.Touching++;
        if (pair.Touching == 1)
        {
            pair.Record = NewRecord(ha, hb, contact);
            pair.Epoch = _epoch;
            _events.Add(new PhysicsEvent(EventKind.CollisionEnter, ca, cb, ha.Rigidbody, hb.Rigidbody, pair.Record));
        }
        // Fixture pairs of the same two bodies that begin in the same step join the one collision.
        if (pair.Epoch == _epoch) AddContacts(_records[pair.Record], contact, ca, cb, ha);
        return true;
    }

    void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) return;
        var ha = (BodyHost)fa.Body.Tag;
        var hb = (BodyHost)fb.Body.Tag;
        long key = PairKey(ha.Id, hb.Id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (Unsafe.IsNullRef(ref pair)) return;
        if (--pair.Touching <= 0) _pairs.Remove(key);
    }

    int NewRecord(BodyHost ha, BodyHost hb, Contact contact)
    {
        AVec2 point;
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out _, out var points);
            point = points[0];
        }
        else point = ha.Body.Position;
        var va = ha.Body.GetLinearVelocityFromWorldPoint(ref point);
        var vb = hb.Body.GetLinearVelocityFromWorldPoint(ref point);
        return NewRecord(ha, hb, new Vector2(va.X - vb.X, va.Y - vb.Y));
    }

    /// <summary>A collision of two bodies, with no contact points yet.</summary>
    int NewRecord(BodyHost ha, BodyHost hb, Vector2 relativeVelocity)
    {
        if (_recordCount == _records.Count) _records.Add(new CollisionRecord());
        var r = _records[_recordCount];
        r.RbA = ha.Rigidbody;
        r.RbB = hb.Rigidbody;
        r.HostA = ha;
        r.Contacts.Clear();
        r.RelativeVelocity = relativeVelocity;
        return _recordCount++;
    }

    static void AddContacts(CollisionRecord r, Contact contact, Collider ca, Collider cb, BodyHost ha)
    {
        int n = contact.Manifold.PointCount;
        if (n == 0) return;
        contact.GetWorldManifold(out var normal, out var points);
        bool swap = ha != r.HostA;
        for (int i = 0; i < n; i++)
        {
            r.Contacts.Add(new RawContact
            {
                ColA = swap ? cb : ca,
                ColB = swap ? ca : cb,
                Point = points[i],
                Normal = swap ? new AVec2(-normal.X, -normal.Y) : normal,
            });
        }
    }

    /// <summary>Hands the queued trigger and collision events to the components of the objects concerned (the collider's
    /// object and its rigid body's object, on both sides), skipping objects destroyed or deactivated meanwhile.</summary>
    internal void DeliverEvents()
    {
        var probe = Probe;
        probe?.DeliveryStarted();
        // Handlers may cause more separations (a query applies queued removals): the list is read as it grows.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind == EventKind.CollisionEnter)
            {
                var r = _records[e.Record];
                DeliverCollision(r, sideA: true);
                DeliverCollision(r, sideA: false);
                continue;
            }
            bool enter = e.Kind == EventKind.TriggerEnter;
            DeliverTrigger(e.A, e.RbA, e.B, enter);
            DeliverTrigger(e.B, e.RbB, e.A, enter);
        }
        _events.Clear();
        for (int i = 0; i < _recordCount; i++) _records[i].Contacts.Clear();
        _recordCount = 0;
        _epoch++;
        probe?.Delivered();
    }

    void DeliverTrigger(Collider self, Rigidbody? rb, Collider other, bool enter)
    {
        byte hook = enter ? HookTriggerEnter : HookTriggerExit;
        _receivers.Clear();
        Gather(self.Owner, hook);
        if (rb != null && rb.Owner != self.Owner) Gather(rb.Owner, hook);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.Exists || !c.Owner.ActiveInHierarchy) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) { Log.Error($"{c}: {ex}"); }
        }
        _receivers.Clear();
    }

    void DeliverCollision(CollisionRecord r, bool sideA)
    {
        if (r.Contacts.Count == 0) return;
        var rbThis = sideA ? r.RbA : r.RbB;
        var rbOther = sideA ? r.RbB : r.RbA;
        _receivers.Clear();
        _receiverObjects.Clear();
        if (rbThis != null) AddReceiverObject(rbThis.Owner);
        for (int i = 0; i < r.Contacts.Count; i++)
        {
            var raw = r.Contacts[i];
            AddReceiverObject((sideA ? raw.ColA : raw.ColB).Owner);
        }
        for (int i = 0; i < _receiverObjects.Count; i++) Gather(_receiverObjects[i], HookCollisionEnter);
        _receiverObjects.Clear();
        if (_receivers.Count == 0) return;

        var col = _collision;
        var list = col.ContactList;
        list.Clear();
        for (int i = 0; i < r.Contacts.Count; i++)
        {
            var raw = r.Contacts[i];
            var n = sideA ? new Vector3(-raw.Normal.X, -raw.Normal.Y, 0) : new Vector3(raw.Normal.X, raw.Normal.Y, 0);
            list.Add(sideA
                ? new ContactPoint(new Vector3(raw.Point.X, raw.Point.Y, 0), n, raw.ColA, raw.ColB)
                : new ContactPoint(new Vector3(raw.Point.X, raw.Point.Y, 0), n, raw.ColB, raw.ColA));
        }
        var first = list[0];
        col.OtherCollider = first.OtherCollider;
        col.OtherRigidbody = rbOther;
        col.Other = rbOther?.Owner ?? first.OtherCollider.Owner;
        var rv = sideA ? r.RelativeVelocity : -r.RelativeVelocity;
        col.RelativeVelocity = new Vector3(rv.X, rv.Y, 0);

        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.Exists || !c.Owner.ActiveInHierarchy) continue;
            try { c.OnCollisionEnter(col); }
            catch (Exception ex) { Log.Error($"{c}: {ex}"); }
        }
        _receivers.Clear();
    }

    void AddReceiverObject(SceneObject obj)
    {
        for (int i = 0; i < _receiverObjects.Count; i++)
            if (_receiverObjects[i] == obj) return;
        _receiverObjects.Add(obj);
    }

    /// <summary>Adds the components of a live, active object that handle the hook. Disabled components are called too:
    /// contact messages reach every component of the object.</summary>
    void Gather(SceneObject obj, byte hook)
    {
        if (!obj.Exists || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Created && (HooksOf(c.GetType()) & hook) != 0) _receivers.Add(c);
        }
    }

    static byte HooksOf(Type type)
    {
        if (HookFlags.TryGetValue(type, out byte f)) return f;
        if (HookTable.Overrides(type, nameof(Component.OnTriggerEnter))) f |= HookTriggerEnter;
        if (HookTable.Overrides(type, nameof(Component.OnTriggerExit))) f |= HookTriggerExit;
        if (HookTable.Overrides(type, nameof(Component.OnCollisionEnter))) f |= HookCollisionEnter;
        HookFlags[type] = f;
        return f;
    }
}
